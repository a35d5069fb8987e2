/*
 * Checks how the placement manager returns mallets and puck to their places, and how the puck is
 * stopped. The Table fixture builds mallets, puck and start points in one scene; tests start a
 * glide as a task on its stage, step frames of a chosen length and read the transforms. Fraction
 * turns a position into progress along the straight path, so both mallets can be compared with the
 * same expected numbers. Puck placement takes effect at once and is checked on the body directly.
 */
using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Physics;
using Malletra.Match;
using Malletra.Match.Managers;

namespace Malletra.Tests.Components.Match;

public class PlacementTests
{
    private static readonly Vector3 LeftFrom = new(-1f, 2f, 0f);
    private static readonly Vector3 LeftHome = new(-5f, 0f, 0f);
    /// <summary>
    /// Start and home also differ in z, so the glide has to move the mallet in all three dimensions
    /// for the path check to pass.
    /// </summary>
    private static readonly Vector3 RightFrom = new(2f, -3f, 1f);
    private static readonly Vector3 RightHome = new(4f, 1f, -1f);

    /// <summary>Two mallets away from home, a puck, and the start points, on a clock that lets long frames through.</summary>
    private sealed class Table : IDisposable
    {
        public Table()
        {
            Stage = new ComponentStage(
                scene =>
                {
                    // The glides never touch the drag control, so the mallets have none.
                    Left = ComponentStage.Add(scene, "Left Mallet", new PlayerController { _movementController = null! });
                    Left.Transform.Position = LeftFrom;
                    Right = ComponentStage.Add(scene, "Right Mallet", new PlayerController { _movementController = null! });
                    Right.Transform.Position = RightFrom;
                    // Created before the puck because the puck is given its body in the
                    // initializer; the body joins the same object just afterwards.
                    PuckBody = new Rigidbody2D();
                    Puck = ComponentStage.Add(scene, "Puck", new Puck { _rigidbody2D = PuckBody, _audioSources = [], _normalHitClips = [], _hardHitClips = [], _hardHitThreshold = 8f, _topSpeed = 52f, _events = new() });
                    Puck.GameObject.AddComponent(PuckBody);
                    Puck.GameObject.AddComponent<CircleCollider2D>().Radius = 0.25f;
                    var placement = scene.CreateObject("Placement");
                    Manager = placement.AddComponent(new PlacementManager
                    {
                        _leftPlayer = Left,
                        _rightPlayer = Right,
                        _puck = Puck,
                        _leftPlayerStart = Point("Left Start", LeftHome),
                        _rightPlayerStart = Point("Right Start", RightHome),
                        _puckNeutralStart = Point("Neutral", Vector3.Zero),
                        _puckLeftStart = Point("After Left Goal", new Vector3(-2f, 0.5f, 3f)),
                        _puckRightStart = Point("After Right Goal", new Vector3(2f, -0.5f, 3f)),
                    });

                    // Creates an empty object at the given place and returns its transform, which
                    // is the form in which the manager takes its start points.
                    Engine.Objects.Transform Point(string name, Vector3 at)
                    {
                        var point = scene.CreateObject(name);
                        point.Transform.Position = at;
                        return point.Transform;
                    }
                },
                new HostOptions { MaximumDeltaTime = 0.5f });
        }

        public ComponentStage Stage { get; }

        public PlayerController Left { get; private set; } = null!;

        public PlayerController Right { get; private set; } = null!;

        public Puck Puck { get; private set; } = null!;

        public Rigidbody2D PuckBody { get; private set; } = null!;

        public PlacementManager Manager { get; private set; } = null!;

        public void Dispose() => Stage.Dispose();
    }

    /// <summary>
    /// Projects the position onto the path and returns the share covered. From (-1, 2, 0) to (-5,
    /// 0, 0) the path is (-4, -2, 0), with a squared length of 20; at (-3, 1, 0) the dot product is
    /// 10, so the result is 0.5.
    /// </summary>
    private static float Fraction(Vector3 from, Vector3 to, Vector3 at)
    {
        var path = to - from;
        var along = at - from;
        // Off the straight line the fraction means nothing: fail loudly.
        Assert.True(Vector3.Distance(from + path * (Vector3.Dot(along, path) / path.LengthSquared()), at) < 1e-4f, $"{at} is off the path");
        return Vector3.Dot(along, path) / path.LengthSquared();
    }

    /// <summary>
    /// The first frame writes fraction 0 and each later one adds frame / duration. Frames of 0.3 s
    /// give 0.9 at the fourth write; the next would be 1.2, past the duration, so nothing more is
    /// written and the mallets end at 0.9.
    /// </summary>
    [Theory]
    [InlineData(0.25, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(0.3, new[] { 0f, 0.3f, 0.6f, 0.9f })]
    public void A_reset_glides_both_mallets_one_step_a_frame_and_writes_nothing_past_the_duration(double frame, float[] expected)
    {
        using var table = new Table();
        var reset = table.Stage.Start(() => table.Manager.ResetPlayersAsync(1f, CancellationToken.None));

        // Three frames more than there are writes, to catch a glide that goes on after its task is
        // done.
        var samples = table.Stage.Record(expected.Length + 3, frame, () => (
            Left: Fraction(LeftFrom, LeftHome, table.Left.Transform.Position),
            Right: Fraction(RightFrom, RightHome, table.Right.Transform.Position),
            Done: reset.IsCompleted));

        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], samples[i].Left, 4);
            Assert.Equal(expected[i], samples[i].Right, 4);
        }
        // Done on the frame of the last write, and still there afterwards.
        Assert.Equal(expected.Length - 1, samples.FindIndex(s => s.Done));
        Assert.All(samples.Skip(expected.Length), s => Assert.Equal((samples[expected.Length - 1].Left, samples[expected.Length - 1].Right), (s.Left, s.Right)));
        Assert.True(reset.IsCompletedSuccessfully);
        // Only the row whose frames divide the duration evenly lands on home, and there the match
        // has to be exact.
        if (expected[^1] == 1f)
        {
            Assert.Equal((LeftHome, RightHome), (table.Left.Transform.Position, table.Right.Transform.Position));
        }
    }

    [Fact]
    public void A_negative_duration_fails_the_glide_and_the_reset_and_moves_nothing()
    {
        using var table = new Table();
        // The same bad value is tried on a single glide and through the manager, which shows that
        // the manager passes the error on. The two durations differ, so each error can be matched
        // to its own call.
        var glide = table.Stage.Start(() => table.Left.MoveToAsync(LeftHome, -0.5f, CancellationToken.None));
        var reset = table.Stage.Start(() => table.Manager.ResetPlayersAsync(-1f, CancellationToken.None));
        table.Stage.Headless.StepFrames(3);

        foreach (var (task, value) in new[] { (glide, -0.5f), (reset, -1f) })
        {
            // A task wraps its failure in an AggregateException, so the real error is the inner
            // one.
            var error = Assert.IsType<ArgumentOutOfRangeException>(task.Exception!.InnerException);
            Assert.Equal(("duration", (object)value), (error.ParamName, error.ActualValue!));
            Assert.StartsWith("Duration must be positive.", error.Message, StringComparison.Ordinal);
        }
        Assert.Equal((LeftFrom, RightFrom), (table.Left.Transform.Position, table.Right.Transform.Position));
    }

    [Theory]
    [InlineData("caller")]
    [InlineData("placement destroyed")]
    [InlineData("left mallet destroyed")]
    public void A_cancelled_reset_fails_with_cancellation_and_the_mallets_stay_where_the_last_frame_put_them(string stopper)
    {
        using var table = new Table();
        using var caller = new CancellationTokenSource();
        var reset = table.Stage.Start(() => table.Manager.ResetPlayersAsync(1f, caller.Token));
        // Three frames write the fractions 0, 0.25 and 0.5, which leaves the glide halfway when it
        // is stopped.
        table.Stage.Headless.StepFrames(3, 0.25);
        var left = table.Left.Transform.Position;
        var right = table.Right.Transform.Position;
        Assert.Equal(0.5f, Fraction(LeftFrom, LeftHome, left), 4);

        switch (stopper)
        {
            case "caller":
                caller.Cancel();
                break;
            case "placement destroyed":
                table.Manager.GameObject.Destroy();
                break;
            // The remaining row destroys the left mallet, which ends only the glide tied to that
            // object.
            default:
                table.Left.GameObject.Destroy();
                break;
        }
        // Four frames are more than the two still needed to get home, so a glide that was not
        // stopped would be seen to finish.
        table.Stage.Headless.StepFrames(4, 0.25);

        // The reset as a whole counts as cancelled even when just one of its two glides was,
        // although the other runs to its end.
        Assert.True(reset.IsCanceled);
        Assert.Equal(left, table.Left.Transform.Position);
        if (stopper != "left mallet destroyed")
        {
            Assert.Equal(right, table.Right.Transform.Position);
        }
        else
        {
            // Only the destroyed mallet's own glide stops; the other one still gets home.
            Assert.Equal(RightHome, table.Right.Transform.Position);
        }
        // No glide may leave a wait behind in the host's scheduler, whichever way it was stopped.
        Assert.Equal(0, table.Stage.Host.Tasks.PendingWaitCount);
    }

    /// <summary>
    /// The coordinates are those given to the left and right puck points in Table, so a swapped
    /// pair would fail.
    /// </summary>
    [Theory]
    [InlineData(Player.LeftPlayer, -2f, 0.5f)]
    [InlineData(Player.RightPlayer, 2f, -0.5f)]
    public void Placing_the_puck_for_a_scorer_puts_it_at_rest_on_that_scorers_point(Player player, float x, float y)
    {
        using var table = new Table();
        // Gives the puck speed, spin and a turn first, so that each of the zeros checked below has
        // to come from PlacePuck.
        table.PuckBody.Velocity = new Vector2(7f, -3f);
        table.PuckBody.AngularVelocity = 90f;
        table.PuckBody.Rotation = 45f;
        table.Stage.Headless.Step();

        table.Manager.PlacePuck(player);

        Assert.Equal(new Vector2(x, y), table.PuckBody.Position);
        Assert.Equal((Vector2.Zero, 0f, 0f), (table.PuckBody.Velocity, table.PuckBody.AngularVelocity, table.PuckBody.Rotation));
        // The puck must stay a dynamic body, or mallets could not push it when play goes on.
        Assert.False(table.PuckBody.IsKinematic);
        // Motion left over in the physics world would show up as drift within these ten frames.
        table.Stage.Headless.StepFrames(10);
        Assert.Equal(new Vector2(x, y), table.PuckBody.Position);
    }

    [Fact]
    public void Placing_the_puck_for_no_player_fails_at_once_and_leaves_it_alone()
    {
        using var table = new Table();
        table.PuckBody.Position = new Vector2(1f, 1f);
        table.PuckBody.Velocity = new Vector2(1f, 0f);

        // The error is thrown by the call itself and not through a task. The position and velocity
        // compared below show that the argument is rejected before the body is touched.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => table.Manager.PlacePuck((Player)2));

        Assert.Equal(("player", (object)(Player)2), (error.ParamName, error.ActualValue!));
        Assert.Equal((new Vector2(1f, 1f), new Vector2(1f, 0f)), (table.PuckBody.Position, table.PuckBody.Velocity));
    }

    [Fact]
    public void Stopping_freezes_the_puck_for_good()
    {
        using var table = new Table();
        table.PuckBody.Velocity = new Vector2(5f, 2f);
        table.PuckBody.AngularVelocity = 30f;
        table.Stage.Headless.Step();

        // Unlike PlacePuck, this leaves the puck where it is and makes its body kinematic, so
        // forces and collisions no longer move it.
        table.Puck.StopMoving();
        // Read after the stop, so the thirty frames that follow measure only movement that the
        // stop failed to prevent.
        var at = table.PuckBody.Position;
        table.Stage.Headless.StepFrames(30);

        Assert.True(table.PuckBody.IsKinematic);
        Assert.Equal((Vector2.Zero, 0f), (table.PuckBody.Velocity, table.PuckBody.AngularVelocity));
        Assert.Equal(at, table.PuckBody.Position);
    }
}
