/*
 * Drives the mallets with simulated pointers and the puck by shots or a set velocity, then checks
 * where they end up and what is scored. Each test makes its own MatchFixture, and those that drag
 * release the mallets first, since unreleased ones do not follow a pointer. Pointer events are
 * followed by a step or a run, which gives the table time to act on them. The last test is a long
 * randomised run that looks for the puck outside the table after each step.
 */
using System.Numerics;
using Malletra.Engine.Input;
using Malletra.Match;
using Malletra.Match.Managers;

namespace Malletra.Tests.Match;

public class TableTests
{
    [Fact]
    public void A_dragged_mallet_follows_the_pointer_no_faster_than_its_maximum_speed()
    {
        using var table = new MatchFixture();
        table.ReleaseMallets();
        var target = new Vector2(-2f, 2.5f);
        // Speed times the fixed time step is the longest way a mallet may go in one step.
        float maxStep = table.Movement(table.LeftMallet)._maximumSpeed * table.Host.Time.FixedDeltaTime;

        // The pointer goes down on the mallet itself and a step runs before it moves, so the drag
        // begins there and the jump to the target comes afterwards.
        table.Pointer(PointerIds.Mouse, PointerEventKind.Down, table.Position(table.LeftMallet));
        table.Headless.Step(1.0 / 120);
        table.Pointer(PointerIds.Mouse, PointerEventKind.Move, target);
        var steps = new List<float>();
        var last = table.Position(table.LeftMallet);
        for (int i = 0; i < 120; i++)
        {
            // One fixed step a frame, so every step can be measured.
            table.Headless.Step(1.0 / 120);
            var now = table.Position(table.LeftMallet);
            steps.Add(Vector2.Distance(last, now));
            last = now;
        }

        // The factor 1.001 leaves room for float rounding. The check after it requires some step
        // above 90 % of the limit, as a mallet that merely crept along would pass this one.
        Assert.All(steps, s => Assert.True(s <= maxStep * 1.001f, $"a step of {s} is above {maxStep}"));
        Assert.Contains(steps, s => s > maxStep * 0.9f);
        Assert.True(Vector2.Distance(target, last) < 0.05f, $"the mallet stopped at {last}");
        Assert.Equal(Vector2.Zero, table.Position(table.RightMallet) - TableGeometry.RightMalletStart);
    }

    [Fact]
    public void A_drag_that_starts_on_neither_mallet_moves_nothing()
    {
        using var table = new MatchFixture();
        table.ReleaseMallets();
        // This point lies on neither mallet, so the later move belongs to no drag and both must
        // stay exactly at their starts.
        table.Pointer(PointerIds.Mouse, PointerEventKind.Down, new Vector2(-3f, -3f));
        table.Headless.Step();
        table.Pointer(PointerIds.Mouse, PointerEventKind.Move, new Vector2(-5f, 0f));
        table.Run(1);

        Assert.Equal(TableGeometry.LeftMalletStart, table.Position(table.LeftMallet));
        Assert.Equal(TableGeometry.RightMalletStart, table.Position(table.RightMallet));
    }

    [Fact]
    public void Two_pointers_drag_both_mallets_at_once_and_the_barrier_keeps_each_on_its_half()
    {
        using var table = new MatchFixture();
        table.ReleaseMallets();
        // Two different pointer ids stand for two fingers, each holding its own mallet for the
        // whole drag.
        const int left = PointerIds.FirstTouch;
        const int right = PointerIds.FirstTouch + 1;
        table.Pointer(left, PointerEventKind.Down, table.Position(table.LeftMallet));
        table.Pointer(right, PointerEventKind.Down, table.Position(table.RightMallet));
        table.Headless.Step();
        table.Pointer(left, PointerEventKind.Move, new Vector2(-3f, -2f));
        // This target is in the left half, beyond the barrier at X = 0, while the left pointer's
        // target is within its own half and can be reached.
        table.Pointer(right, PointerEventKind.Move, new Vector2(-4f, 2f));
        table.Run(1.5);

        Assert.True(Vector2.Distance(new Vector2(-3f, -2f), table.Position(table.LeftMallet)) < 0.05f);
        var rightAt = table.Position(table.RightMallet);
        // A mallet touching the centre line has its centre one radius to the right of it, so the
        // radius is the lower bound, with 0.2 of slack above.
        Assert.InRange(rightAt.X, TableGeometry.MalletRadius, TableGeometry.MalletRadius + 0.2f);
        // Pressed against the barrier, it slides along it towards the pointer.
        Assert.InRange(rightAt.Y, 1.5f, 2.05f);
    }

    [Fact]
    public void The_puck_struck_into_the_right_goal_counts_one_for_the_left_player()
    {
        using var table = new MatchFixture();
        var goals = new List<(Player Player, Score Score)>();
        // The handler is attached before the shot, so that the goal cannot be missed, and
        // Assert.Single below also rejects a goal counted twice.
        table.Scene.FindComponent<ScoreManager>()!.OnScore += (player, score) => goals.Add((player, score));

        table.Shoot(Player.LeftPlayer);
        table.Run(1);

        var (player, score) = Assert.Single(goals);
        Assert.Equal(Player.LeftPlayer, player);
        Assert.Equal((1u, 0u), (score.LeftPlayer, score.RightPlayer));
        Assert.Equal("1 0", table.ScoreShown);
    }

    [Fact]
    public void The_puck_never_leaves_the_table_however_hard_it_is_struck()
    {
        using var table = new MatchFixture();
        table.ReleaseMallets();
        // The fixed seed gives the same volleys on each run, so a failure can be repeated.
        var random = new Random(20261223);
        // After a goal the puck goes back to the centre, so the remaining steps and volleys still
        // have a puck in play.
        table.Scene.FindComponent<ScoreManager>()!.OnScore += (_, _) => table.PuckBody.Position = Vector2.Zero;
        int outside = 0;
        const int left = PointerIds.FirstTouch;
        const int right = PointerIds.FirstTouch + 1;
        for (int volley = 0; volley < 150; volley++)
        {
            float angle = random.NextSingle() * MathF.Tau;
            // The speed lies between 10 and 300, in any direction.
            float speed = 10f + random.NextSingle() * 290f;
            table.PuckBody.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            // Both mallets sweep through the table at full speed while the puck flies.
            table.Pointer(left, PointerEventKind.Down, table.Position(table.LeftMallet));
            table.Pointer(right, PointerEventKind.Down, table.Position(table.RightMallet));
            table.Headless.Step(1.0 / 120);
            for (int step = 0; step < 60; step++)
            {
                // Each mallet gets a new random target every sixth step, ten in a volley, and each
                // target lies on that mallet's own half.
                if (step % 6 == 0)
                {
                    table.Pointer(left, PointerEventKind.Move, new Vector2(-7f + random.NextSingle() * 7f, -4f + random.NextSingle() * 8f));
                    table.Pointer(right, PointerEventKind.Move, new Vector2(random.NextSingle() * 7f, -4f + random.NextSingle() * 8f));
                }
                table.Headless.Step(1.0 / 120);
                // Looking after each of the 9000 steps catches an escape that is over before its
                // volley ends.
                if (!TableGeometry.Contains(table.PuckBody.Position, 0.02f))
                {
                    outside++;
                }
            }
            // Lifting both pointers ends the drags, so the next volley can press down again
            // wherever the mallets then are.
            table.Pointer(left, PointerEventKind.Up, Vector2.Zero);
            table.Pointer(right, PointerEventKind.Up, Vector2.Zero);
        }

        Assert.Equal(0, outside);
        // No rescues means the puck stayed in without the safety net's help, which the position
        // check alone would not show.
        Assert.Equal(0, table.Scene.FindComponent<PuckSafetyNet>()!.Rescues);
        Assert.Equal(0, table.Host.Log.ErrorCount);
    }
}
