using System.Numerics;
using Malletra.Match;
using Malletra.Testing;
using static Malletra.Match.TableGeometry;

namespace Malletra.Benchmarks;

/// <summary>
/// The report's three drills for the computer on the right: shots at its goal, pucks at rest on its
/// half, and pucks against its rails and in its corners. Each drill draws its pucks from a seed.
/// </summary>
internal sealed class ComputerSetPieces : IDisposable
{
    private static readonly float Reach = MalletRadius + PuckRadius;

    private readonly ComputerTable _table;
    private readonly Random _random;
    private Vector2 _start;
    private Vector2 _velocity;

    public ComputerSetPieces(ComputerLevel level, int seed)
    {
        _table = new ComputerTable(MatchLineup.AgainstComputer(level), seed);
        _table.SwitchGoalsOff();
        _random = new Random(seed);
    }

    public ComputerTable Table => _table;

    /// <summary>Called after every frame of a drill, to follow one closely.</summary>
    public Action<ComputerTable>? Trace { get; set; }

    /// <summary>A shot from the other half, straight at the mouth or off one rail: whether it stayed out for three seconds.</summary>
    public Outcome Defend()
    {
        var from = new Vector2(Uniform(-6.6f, -1f), Uniform(-3.3f, 3.3f));
        while (Vector2.Distance(from, LeftMalletStart) < Reach + 0.4f)
        {
            from = new Vector2(Uniform(-6.6f, -1f), Uniform(-3.3f, 3.3f));
        }
        var mouth = new Vector2(HalfLength, Uniform(-0.8f, 0.8f));
        var aim = mouth;
        if (_random.Next(2) == 0)
        {
            // Off one rail, aimed so the bounce, which keeps only part of the speed across the rail, still finds the mouth.
            float rail = _random.Next(2) == 0 ? HalfWidth - PuckRadius : -(HalfWidth - PuckRadius);
            float e = MatchTuning.Default.RailRestitution;
            float run = mouth.X - from.X;
            float inward = MathF.Abs(rail - from.Y), outward = MathF.Abs(rail - mouth.Y);
            aim = new Vector2(from.X + e * inward * run / (outward + e * inward), rail);
        }
        float speed = Uniform(8f, 28f);
        _table.SetPiece(from, Vector2.Normalize(aim - from) * speed);
        var outcome = Play(3.0, stopWhenCrossed: false);
        return outcome with { Success = outcome.Goal != 1 };
    }

    /// <summary>A puck at rest on the computer's half, clear of the rails, the other mallet idle at home: whether it scored within four seconds.</summary>
    public Outcome Hit()
    {
        var at = new Vector2(Uniform(0.8f, 6.4f), Uniform(-3.0f, 3.0f));
        while (Vector2.Distance(at, RightMalletStart) < Reach + 0.2f)
        {
            at = new Vector2(Uniform(0.8f, 6.4f), Uniform(-3.0f, 3.0f));
        }
        _table.SetPiece(at, Vector2.Zero);
        var outcome = Play(4.0, stopWhenCrossed: false);
        return outcome with { Success = outcome.Goal == -1 };
    }

    /// <summary>A puck at rest against a side rail, the end rail or in a corner of the computer's half: whether it went over the centre line within three seconds.</summary>
    public Outcome Prepare()
    {
        float sign = _random.Next(2) == 0 ? 1f : -1f;
        Vector2 at = _random.Next(3) switch
        {
            0 => new Vector2(Uniform(0.8f, 6.3f), sign * (HalfWidth - PuckRadius)),
            1 => new Vector2(HalfLength - PuckRadius, sign * Uniform(MouthHalfWidth + 0.4f, HalfWidth - Corner - 0.2f)),
            // Against the corner's bevel: x + |y| is the bevel's line moved in by the puck's radius.
            _ => Bevel(Uniform(0f, 1f), sign),
        };
        _table.SetPiece(at, Vector2.Zero);
        var outcome = Play(3.0, stopWhenCrossed: true);
        return outcome with { Success = outcome.Crossed };
    }

    public void Dispose() => _table.Dispose();

    private static Vector2 Bevel(float t, float sign)
    {
        float line = HalfLength + HalfWidth - Corner - PuckRadius * MathF.Sqrt(2f);
        float x = HalfLength - PuckRadius - t * (HalfLength - PuckRadius - (line - (HalfWidth - PuckRadius)));
        return new Vector2(x, sign * (line - x));
    }

    private Outcome Play(double seconds, bool stopWhenCrossed)
    {
        var table = _table;
        _start = table.Puck.Position;
        _velocity = table.Puck.Velocity;
        for (long i = 0, frames = (long)Math.Ceiling(seconds / ComputerTable.Frame); i < frames; i++)
        {
            table.Step();
            Trace?.Invoke(table);
            if (table.GoalSide != 0 || (stopWhenCrossed && table.CrossedTo == -1))
            {
                break;
            }
        }
        int goal = table.GoalSide;
        // An own goal: the computer touched it last, and it was not already on its way in.
        bool own = goal == 1 && table.LastTouch == table.RightMallet && table.VelocityBeforeLastTouch.X <= 0.5f;
        return new Outcome(false, goal, own, table.CrossedTo == -1, _start, _velocity);
    }

    private float Uniform(float low, float high) => low + (high - low) * _random.NextSingle();

    internal readonly record struct Outcome(bool Success, int Goal, bool OwnGoal, bool Crossed, Vector2 Start, Vector2 Velocity);
}
