using System.Numerics;
using Malletra.Match;

namespace Malletra.Computer;

/// <summary>
/// The table as the computer knows it, in its own frame: its goal at +x, the opponent's at -x.
/// Sizes and how the puck slows and bounces are what the scene builds the table with.
/// </summary>
public sealed record TableModel
{
    public required float HalfLength { get; init; }

    public required float HalfWidth { get; init; }

    public required float MouthHalfWidth { get; init; }

    public required float MalletRadius { get; init; }

    public required float PuckRadius { get; init; }

    /// <summary>The puck's linear damping: it loses this fraction of its speed each second, continuously.</summary>
    public required float PuckDamping { get; init; }

    /// <summary>Share of its speed across a rail that a puck keeps when it bounces.</summary>
    public required float Restitution { get; init; }

    /// <summary>Half the thickness of the barrier on the centre line that stops the mallets.</summary>
    public required float CentreBarrierHalfWidth { get; init; }

    /// <summary>Where the computer waits, at the mallets' start distance from its goal.</summary>
    public required float HomeX { get; init; }

    /// <summary>Fastest a dragged mallet may move, in world units a second.</summary>
    public required float MalletMaximumSpeed { get; init; }

    /// <summary>Mallet and puck touch when their centres are this close.</summary>
    public float Reach => MalletRadius + PuckRadius;

    /// <summary>Where the puck's centre meets a side rail.</summary>
    public float RailY => HalfWidth - PuckRadius;

    /// <summary>Where the puck's centre meets an end rail.</summary>
    public float EndX => HalfLength - PuckRadius;

    public Vector2 Home => new(HomeX, 0f);

    public Vector2 OwnGoal => new(HalfLength, 0f);

    /// <summary>The nearest point the mallet's centre can take on its own half.</summary>
    public Vector2 ClampMallet(Vector2 point)
    {
        const float Slack = 0.02f;
        float x = Math.Clamp(point.X, CentreBarrierHalfWidth + MalletRadius + Slack, HalfLength - MalletRadius - Slack);
        float y = Math.Clamp(point.Y, -HalfWidth + MalletRadius + Slack, HalfWidth - MalletRadius - Slack);
        return new Vector2(x, y);
    }

    /// <summary>The match's table as the computer player reads it: the table's sizes and the puck's glide and bounce from the tuning.</summary>
    internal static TableModel From(MatchTuning tuning) => new()
    {
        HalfLength = TableGeometry.HalfLength,
        HalfWidth = TableGeometry.HalfWidth,
        MouthHalfWidth = TableGeometry.MouthHalfWidth,
        MalletRadius = TableGeometry.MalletRadius,
        PuckRadius = TableGeometry.PuckRadius,
        PuckDamping = tuning.PuckDamping,
        // Contacts bounce as the bouncier of the two bodies.
        Restitution = MathF.Max(tuning.PuckRestitution, tuning.RailRestitution),
        CentreBarrierHalfWidth = TableGeometry.CentreBarrierHalfWidth,
        HomeX = TableGeometry.RightMalletStart.X,
        MalletMaximumSpeed = tuning.MalletMaximumSpeed,
    };
}
