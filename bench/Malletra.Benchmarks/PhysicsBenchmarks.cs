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
/// against bare Aether stepping the same bodies, so the figure is a ratio. Both replay the same
/// mallet paths and put the puck back every ten seconds of play, so they see the same kind of play.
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
        // Past the first contacts, so both run a table in play.
        for (int i = 0; i < 600; i++)
        {
            Wrapper();
            BareAether();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _headless.Dispose();

    [Benchmark(Baseline = true)]
    public void BareAether()
    {
        int step = _bareStep++;
        if (step % StepsPerRally == 0)
        {
            _barePuck.SetTransform(AVector2.Zero, 0f);
            _barePuck.LinearVelocity = new AVector2(Serve.X, Serve.Y);
        }
        Drive(_bareLeft, MalletTarget(LeftHome, step, 1f));
        Drive(_bareRight, MalletTarget(RightHome, step, -1f));
        _bare.Step(Step);
    }

    [Benchmark]
    public void Wrapper()
    {
        int step = _wrapperStep++;
        if (step % StepsPerRally == 0)
        {
            _puck.Position = Vector2.Zero;
            _puck.Velocity = Serve;
        }
        _left.MovePosition(MalletTarget(LeftHome, step, 1f));
        _right.MovePosition(MalletTarget(RightHome, step, -1f));
        _physics.FixedStep(Step);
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
            _puck.GameObject.AddComponent<HitListener>();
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
            foreach (float x in new[] { -6.5f, 6.5f })
            {
                var zone = scene.CreateObject("Goal zone");
                zone.Transform.Position = new Vector3(x, 0f, 0f);
                var box = zone.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(1f, 3f);
                box.IsTrigger = true;
                zone.AddComponent<GoalCounter>();
            }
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
        public float Hardest { get; private set; }

        protected override void OnCollisionEnter(Collision2D collision) =>
            Hardest = MathF.Max(Hardest, collision.RelativeVelocity.Length());
    }
}
