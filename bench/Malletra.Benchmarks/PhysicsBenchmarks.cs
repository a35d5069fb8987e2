using System.Numerics;
using BenchmarkDotNet.Attributes;
using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Malletra.Benchmarks;

/// <summary>
/// One fixed step of a table: a bullet puck, two dynamic mallets driven by move requests, four
/// rails and two goal zones. The wrapper (transform sync, move requests, contact hooks) is measured
/// against bare Aether stepping the same bodies, so the figure is a ratio. Each invocation plays the
/// same ten-second rally (the puck served from the centre, the mallets sweeping circles), and the
/// cost is given per step: averaged over a whole rally, quiet steps and impacts alike.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Step = 1f / 120f;
    private const int StepsPerRally = 1200;
    private const float PuckRadius = 0.25f;
    private const float MalletRadius = 0.4f;
    private const float HalfWidth = 8f;
    private const float HalfHeight = 4.5f;

    private static readonly Vector2 LeftHome = new(-4f, 0f);
    private static readonly Vector2 RightHome = new(4f, 0f);
    private static readonly Vector2 Serve = new(9f, 5f);

    private HeadlessHost _headless = null!;
    private PhysicsWorld _physics = null!;
    private Rigidbody2D _puck = null!;
    private Rigidbody2D _left = null!;
    private Rigidbody2D _right = null!;
    private HitListener _hits = null!;
    private GoalCounter[] _goals = [];
    private int _wrapperStep;

    private World _bare = null!;
    private Body _barePuck = null!;
    private Body _bareLeft = null!;
    private Body _bareRight = null!;
    private int _bareStep;

    [GlobalSetup]
    public void Setup()
    {
        SetupWrapper();
        SetupBare();
        // One rally each before measuring, so both have met every contact once.
        Wrapper();
        BareAether();
        if (_hits.Count == 0 || _goals.Sum(g => g.Entries) == 0)
        {
            throw new InvalidOperationException("The rally should hit something and cross a goal zone, or it measures an idle table.");
        }
        Console.WriteLine($"// A rally: {_hits.Count} puck hits, {_goals.Sum(g => g.Entries)} goal-zone entries.");
    }

    [GlobalCleanup]
    public void Cleanup() => _headless.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = StepsPerRally)]
    public void BareAether()
    {
        for (int i = 0; i < StepsPerRally; i++)
        {
            BareStep();
        }
    }

    [Benchmark(OperationsPerInvoke = StepsPerRally)]
    public void Wrapper()
    {
        for (int i = 0; i < StepsPerRally; i++)
        {
            WrapperStep();
        }
    }

    private void BareStep()
    {
        int step = _bareStep++ % StepsPerRally;
        if (step == 0)
        {
            _barePuck.SetTransform(AVector2.Zero, 0f);
            _barePuck.LinearVelocity = new AVector2(Serve.X, Serve.Y);
            Place(_bareLeft, MalletTarget(LeftHome, -1, 1f));
            Place(_bareRight, MalletTarget(RightHome, -1, -1f));
        }
        Drive(_bareLeft, MalletTarget(LeftHome, step, 1f));
        Drive(_bareRight, MalletTarget(RightHome, step, -1f));
        _bare.Step(Step);
    }

    private void WrapperStep()
    {
        int step = _wrapperStep++ % StepsPerRally;
        if (step == 0)
        {
            _puck.Position = Vector2.Zero;
            _puck.Velocity = Serve;
            Place(_left, MalletTarget(LeftHome, -1, 1f));
            Place(_right, MalletTarget(RightHome, -1, -1f));
        }
        _left.MovePosition(MalletTarget(LeftHome, step, 1f));
        _right.MovePosition(MalletTarget(RightHome, step, -1f));
        _physics.FixedStep(Step);
    }

    private static void Place(Body mallet, Vector2 position)
    {
        mallet.SetTransform(new AVector2(position.X, position.Y), 0f);
        mallet.LinearVelocity = AVector2.Zero;
    }

    private static void Place(Rigidbody2D mallet, Vector2 position)
    {
        mallet.Position = position;
        mallet.Velocity = Vector2.Zero;
    }

    /// <summary>Each mallet sweeps a circle in its own half, 6 units/s, the two turning opposite ways.</summary>
    private static Vector2 MalletTarget(Vector2 home, int step, float turn)
    {
        float angle = turn * 3f * (step + 1) * Step;
        var (sin, cos) = MathF.SinCos(angle);
        return home + new Vector2(2f * cos, 2f * sin);
    }

    private static void Drive(Body mallet, Vector2 target)
    {
        var position = mallet.Position;
        mallet.LinearVelocity = new AVector2((target.X - position.X) / Step, (target.Y - position.Y) / Step);
    }

    private static Vector2[] Corners() =>
    [
        new(-HalfWidth, -HalfHeight),
        new(HalfWidth, -HalfHeight),
        new(HalfWidth, HalfHeight),
        new(-HalfWidth, HalfHeight),
    ];

    private void SetupWrapper()
    {
        _headless = new HeadlessHost();
        _physics = _headless.Host.Physics;
        _headless.Host.Boot(new DelegateScene("Bench/Table", scene =>
        {
            _puck = AddDisc(scene, "Puck", Vector2.Zero, PuckRadius, density: 1f);
            _puck.IsBullet = true;
            _puck.Velocity = Serve;
            _puck.LinearDamping = 0.05f;
            _puck.MaxSpeed = 30f;
            _hits = _puck.GameObject.AddComponent<HitListener>();
            _left = AddDisc(scene, "Left mallet", LeftHome, MalletRadius, density: 10f);
            _right = AddDisc(scene, "Right mallet", RightHome, MalletRadius, density: 10f);

            var corners = Corners();
            for (int i = 0; i < corners.Length; i++)
            {
                var rail = scene.CreateObject($"Rail {i}").AddComponent<EdgeCollider2D>();
                rail.Points = [corners[i], corners[(i + 1) % corners.Length]];
                rail.Restitution = 0.9f;
                rail.Friction = 0f;
            }
            var goals = new List<GoalCounter>();
            foreach (float x in new[] { -6.5f, 6.5f })
            {
                var zone = scene.CreateObject("Goal zone");
                zone.Transform.Position = new Vector3(x, 0f, 0f);
                var box = zone.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(1f, 3f);
                box.IsTrigger = true;
                goals.Add(zone.AddComponent<GoalCounter>());
            }
            _goals = [.. goals];
        }));
    }

    private void SetupBare()
    {
        _bare = new World(AVector2.Zero);
        _barePuck = AddBareDisc(Vector2.Zero, PuckRadius, density: 1f);
        _barePuck.IsBullet = true;
        _barePuck.LinearVelocity = new AVector2(Serve.X, Serve.Y);
        _barePuck.LinearDamping = 0.05f;
        _bareLeft = AddBareDisc(LeftHome, MalletRadius, density: 10f);
        _bareRight = AddBareDisc(RightHome, MalletRadius, density: 10f);

        var corners = Corners();
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var rail = _bare.CreateEdge(new AVector2(a.X, a.Y), new AVector2(b.X, b.Y));
            rail.FixtureList[0].Restitution = 0.9f;
            rail.FixtureList[0].Friction = 0f;
        }
        foreach (float x in new[] { -6.5f, 6.5f })
        {
            var zone = _bare.CreateRectangle(1f, 3f, 0f, new AVector2(x, 0f), 0f, BodyType.Static);
            zone.FixtureList[0].IsSensor = true;
        }
    }

    private static Rigidbody2D AddDisc(Scene scene, string name, Vector2 position, float radius, float density)
    {
        var gameObject = scene.CreateObject(name);
        gameObject.Transform.Position = new Vector3(position, 0f);
        var body = gameObject.AddComponent<Rigidbody2D>();
        body.FixedRotation = true;
        var collider = gameObject.AddComponent<CircleCollider2D>();
        collider.Radius = radius;
        collider.Density = density;
        collider.Restitution = 0.9f;
        collider.Friction = 0f;
        return body;
    }

    private Body AddBareDisc(Vector2 position, float radius, float density)
    {
        var body = _bare.CreateCircle(radius, density, new AVector2(position.X, position.Y), BodyType.Dynamic);
        body.FixedRotation = true;
        body.SleepingAllowed = false;
        body.FixtureList[0].Restitution = 0.9f;
        body.FixtureList[0].Friction = 0f;
        return body;
    }

    private sealed class GoalCounter : Component
    {
        public int Entries { get; private set; }

        protected override void OnTriggerEnter(Collider2D other) => Entries++;
    }

    /// <summary>What a hit sound does: read how hard the puck was hit.</summary>
    private sealed class HitListener : Component
    {
        public int Count { get; private set; }

        public float Hardest { get; private set; }

        protected override void OnCollisionEnter(Collision2D collision)
        {
            Count++;
            Hardest = MathF.Max(Hardest, collision.RelativeVelocity.Length());
        }
    }
}
