using System.Numerics;
using BenchmarkDotNet.Attributes;
using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Scenes;
using Malletra.Match;
using Malletra.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Malletra.Benchmarks;

/// <summary>
/// One fixed step of the game's own table: the physics of the real match scene (bullet puck, two
/// dynamic mallets driven by move requests, rails, pocket walls, goal zones, the mallets' barriers
/// and the scene's layers), copied without the game's components. The wrapper (transform sync,
/// move requests, contact hooks) is measured against bare Aether stepping the same bodies, so the
/// figure is a ratio. Each invocation plays the same ten-second rally (the puck served from the
/// centre, the mallets sweeping circles), and the cost is given per step: averaged over a whole
/// rally, quiet steps and impacts alike.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Step = 1f / 120f;
    internal const int StepsPerRally = 1200;

    // Each mallet sweeps a circle about the middle of its own half.
    private static readonly Vector2 LeftHome = new(-TableGeometry.HalfLength / 2f, 0f);
    private static readonly Vector2 RightHome = new(TableGeometry.HalfLength / 2f, 0f);
    private static readonly Vector2 Serve = new(11f, 7f);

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
        // The real match scene, booted only to be copied: its components never step.
        using (var game = new HeadlessHost())
        {
            GameScenes.DefineAll(game.Host.Scenes);
            var match = game.Host.Boot(MatchScene.ScenePath);
            var parts = TableCopy.PhysicsObjects(match);
            SetupWrapper(parts, game.Host.Physics);
            SetupBare(parts, game.Host.Physics);
        }
        // One rally each before measuring, so both have met every contact once.
        Wrapper();
        BareAether();
        if (_hits.Count == 0 || _goals.Sum(g => g.Entries) == 0)
        {
            throw new InvalidOperationException("The rally should hit something and cross a goal zone, or it measures an idle table.");
        }
        Console.WriteLine($"// A rally: {_hits.Count} puck hits, {_goals.Sum(g => g.Entries)} goal-zone entries, {_physics.BodyCount} bodies.");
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

    /// <summary>What a move request does: the velocity that reaches the target in one step, making up for Aether's damping.</summary>
    private static void Drive(Body mallet, Vector2 target)
    {
        var position = mallet.Position;
        float perSecond = 1f / (Step * (1f - (Step * mallet.LinearDamping)));
        mallet.LinearVelocity = new AVector2((target.X - position.X) * perSecond, (target.Y - position.Y) * perSecond);
    }

    private void SetupWrapper(GameObject[] parts, PhysicsWorld layers)
    {
        _headless = new HeadlessHost();
        _physics = _headless.Host.Physics;
        TableCopy.CopyLayers(layers, _physics);
        _headless.Host.Boot(new DelegateScene("Bench/Table", scene =>
        {
            var copies = parts.Select(part => TableCopy.Copy(part, scene)).ToArray();
            _puck = Body(copies, "Puck");
            _puck.Velocity = Serve;
            _hits = _puck.GameObject.AddComponent<HitListener>();
            _left = Body(copies, "Left Mallet");
            _right = Body(copies, "Right Mallet");
            _goals = copies.Where(c => c.GetComponent<Collider2D>()!.IsTrigger).Select(c => c.AddComponent<GoalCounter>()).ToArray();
        }));
    }

    private void SetupBare(GameObject[] parts, PhysicsWorld layers)
    {
        _bare = new World(AVector2.Zero);
        var bodies = parts.Select(part => TableCopy.CopyBare(part, _bare, layers)).ToArray();
        Body Find(string name) => bodies[Array.FindIndex(parts, p => p.Name == name)];
        _barePuck = Find("Puck");
        _barePuck.LinearVelocity = new AVector2(Serve.X, Serve.Y);
        _bareLeft = Find("Left Mallet");
        _bareRight = Find("Right Mallet");
    }

    private static Rigidbody2D Body(GameObject[] copies, string name) =>
        copies.Single(c => c.Name == name).GetRequiredComponent<Rigidbody2D>();

    private sealed class GoalCounter : Component, ITriggerReceiver
    {
        public int Entries { get; private set; }

        public void OnTriggerEnter(Collider2D other) => Entries++;
    }

    /// <summary>What a hit sound does: read how hard the puck was hit.</summary>
    private sealed class HitListener : Component, ICollisionReceiver
    {
        public int Count { get; private set; }

        public float Hardest { get; private set; }

        public void OnCollisionEnter(Collision2D collision)
        {
            Count++;
            Hardest = MathF.Max(Hardest, collision.RelativeVelocity.Length());
        }
    }
}
