/*
 * Fires thousands of random strikes at the puck's speed cap and checks after every physics step
 * that it has not passed through a wall or sunk into a mallet. Aim picks the start, the target and
 * the left mallet's path for each kind of obstacle. The test places the bodies, steps the table
 * and measures with InsideRails and ToSegment. One fixture serves all strikes of a kind, so each
 * strike must reset the puck and both mallets itself.
 */
using System.Numerics;
using Malletra.Engine.Input;
using Malletra.Match;
using static Malletra.Match.TableGeometry;

namespace Malletra.Tests.Match;

/// <summary>Strikes at the puck's top speed into everything that can stop it: none gets through.</summary>
public class PuckEscapeTests
{
    private const double Step = 1.0 / 120.0;
    /// <summary>
    /// 40 steps of 1/120 s follow each strike for a third of a second.
    /// </summary>
    private const int StepsPerStrike = 40;
    private const int StrikesPerKind = 2600;

    public enum Into
    {
        Rail,
        Bevel,
        GoalPost,
        MovingMallet,
    }

    [Theory]
    [InlineData(Into.Rail)]
    [InlineData(Into.Bevel)]
    [InlineData(Into.GoalPost)]
    [InlineData(Into.MovingMallet)]
    public void No_strike_at_the_top_speed_goes_through_a_rail_or_a_mallet(Into kind)
    {
        using var table = new MatchFixture();
        table.ReleaseMallets();
        float cap = table.Tuning.PuckMaximumSpeed;
        // A fixed seed for each kind, 19 to 22, so a failing strike number comes back on the next
        // run.
        var random = new Random(19 + (int)kind);
        var left = table.Movement(table.LeftMallet);
        var leftBody = table.Component<Engine.Physics.Rigidbody2D>(table.LeftMallet);
        var rightBody = table.Component<Engine.Physics.Rigidbody2D>(table.RightMallet);
        var failures = new List<string>();
        // The press lands on the left mallet and starts a drag that is never let go. Later strikes
        // only move the pointer.
        table.Pointer(PointerIds.FirstTouch, PointerEventKind.Down, table.Position(table.LeftMallet));
        table.Headless.Step(Step);

        // Stops starting new strikes once five failures are noted, which keeps a broken table's
        // report readable.
        for (int strike = 0; strike < StrikesPerKind && failures.Count < 5; strike++)
        {
            var (from, toward, malletFrom, malletTo) = Aim(kind, random);
            leftBody.Position = malletFrom;
            leftBody.Velocity = Vector2.Zero;
            rightBody.Position = new Vector2(6.2f, -3f + 6f * random.NextSingle());
            table.Pointer(PointerIds.FirstTouch, PointerEventKind.Move, malletTo);
            table.PuckBody.Position = from;
            // Normalizing first makes the speed exactly the cap, whatever the distance to the
            // target.
            table.PuckBody.Velocity = Vector2.Normalize(toward - from) * cap;
            for (int step = 0; step < StepsPerStrike; step++)
            {
                table.Headless.Step(Step);
                var puck = table.PuckBody.Position;
                if (!InsideRails(puck))
                {
                    failures.Add($"strike {strike} from {from} towards {toward}: the puck is through a rail at {puck}");
                    break;
                }
                foreach (var mallet in new[] { leftBody.Position, rightBody.Position })
                {
                    // Touching circles are a full sum of radii apart. The 0.12 allows for the
                    // overlap a solver leaves for a moment at high speed.
                    if (Vector2.Distance(puck, mallet) < MalletRadius + PuckRadius - 0.12f)
                    {
                        failures.Add($"strike {strike} from {from} towards {toward}: the puck is inside the mallet at {mallet}, puck at {puck}");
                        break;
                    }
                }
            }
        }

        // If the drag had been lost, the left mallet would not have followed the pointer and the
        // moving strikes would prove little.
        Assert.True(left.IsDragging);
        Assert.Empty(failures);
        // A rescue would put an escaped puck back and could hide the escape from the checks above,
        // so there must be none.
        Assert.Equal(0, table.Scene.FindComponent<PuckSafetyNet>()!.Rescues);
        Assert.DoesNotContain(table.Host.Log.Lines, l => l.Contains("left the table", StringComparison.Ordinal));
    }

    /// <summary>Where the puck starts, where it is struck towards, and the left mallet's start and aim.</summary>
    private static (Vector2 From, Vector2 Toward, Vector2 MalletFrom, Vector2 MalletTo) Aim(Into kind, Random random)
    {
        float R() => random.NextSingle();
        float Sign() => random.Next(2) == 0 ? -1f : 1f;
        var parked = new Vector2(-6.6f, Sign() * 3f);
        switch (kind)
        {
            case Into.Rail:
                {
                    var from = new Vector2(-5f + 10f * R(), -2.5f + 5f * R());
                    var toward = new Vector2(-HalfLength + 14f * R() + 0.6f, Sign() * HalfWidth);
                    return (from, toward, parked, parked);
                }
            case Into.Bevel:
                {
                    float sx = Sign(), sy = Sign();
                    var from = new Vector2(-3f + 6f * R(), -2f + 4f * R());
                    // A point along the corner's cut, from the end rail to the side rail.
                    float t = R();
                    // t = 0 gives the cut's end on the end rail, (HalfLength, HalfWidth - Corner),
                    // and t = 1 its end on the side rail, (HalfLength - Corner, HalfWidth).
                    var toward = new Vector2(sx * (HalfLength - Corner * t), sy * (HalfWidth - Corner * (1f - t)));
                    // Start and aim are equal, so the mallet rests, on the other side of the
                    // table's long axis from the target corner.
                    return (from, toward, new Vector2(-1.5f, -sy * 3f), new Vector2(-1.5f, -sy * 3f));
                }
            case Into.GoalPost:
                {
                    float sx = Sign(), sy = Sign();
                    var from = new Vector2(-4f + 8f * R(), -3f + 6f * R());
                    // Spreads the target up to 0.2 to either side of the mouth's edge, where the
                    // post stands.
                    var toward = new Vector2(sx * HalfLength, sy * (MouthHalfWidth + 0.4f * (R() - 0.5f)));
                    return (from, toward, new Vector2(-1.5f, -sy * 3f), new Vector2(-1.5f, -sy * 3f));
                }
            default:
                {
                    // The mallet charges at full speed through where the puck is coming from.
                    var malletFrom = new Vector2(-6f + 3f * R(), -3f + 6f * R());
                    var from = new Vector2(1f + 4f * R(), -3f + 6f * R());
                    var meet = new Vector2(-2.5f + 1.5f * R(), -2f + 4f * R());
                    // The aim lies three times as far as the meeting point, so the mallet is still
                    // charging when it gets there: from x = -6 with a meeting at x = -2, the
                    // pointer goes to x = 6.
                    var malletTo = malletFrom + (meet - malletFrom) * 3f;
                    return (from, meet, malletFrom, malletTo);
                }
        }
    }

    /// <summary>
    /// Zipping a line of points with itself shifted by one gives its segments: p0, p1, p2 become
    /// (p0, p1) and (p1, p2). Both signs are taken, for both halves of the table.
    /// </summary>
    private static readonly (Vector2 A, Vector2 B)[] Walls = [.. new[] { 1f, -1f }.SelectMany(sign =>
    {
        var rail = TopRail(sign);
        var pocket = Pocket(sign);
        return rail.Zip(rail.Skip(1)).Concat(pocket.Zip(pocket.Skip(1)));
    })];

    /// <summary>Whether the puck is on the ice or in a pocket and no closer to any wall than its radius, allowing a hair for the contact.</summary>
    private static bool InsideRails(Vector2 p)
    {
        float x = MathF.Abs(p.X), y = MathF.Abs(p.Y);
        // The sum cuts off the corners: at x = HalfLength, y may reach only HalfWidth - Corner.
        // Absolute values let one test serve all four.
        bool onIce = x <= HalfLength && y <= HalfWidth && x + y <= HalfLength + HalfWidth - Corner;
        bool inPocket = x >= HalfLength && x <= HalfLength + PocketDepth && y <= MouthHalfWidth;
        return (onIce || inPocket) && Walls.All(w => ToSegment(p, w.A, w.B) >= PuckRadius - 0.05f);
    }

    private static float ToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Projects the point on the line and clamps to the segment, so beyond an end the distance
        // is to that end. The two ends must differ, as their squared distance is the divisor.
        float t = Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(point, a + ab * t);
    }
}
