using System.Numerics;

namespace Malletra.Match;

/// <summary>
/// The table in world units: 15.2 × 8 of ice between the rails, a goal mouth 2.4 wide at each end
/// with a pocket one unit deep behind the goal line. The camera shows 11.2 units of height: room for the score above and the clock below.
/// </summary>
internal static class TableGeometry
{
    public const float HalfLength = 7.6f;
    public const float HalfWidth = 4.0f;
    public const float MouthHalfWidth = 1.2f;
    public const float PocketDepth = 1.0f;
    public const float Corner = 0.6f;
    public const float CameraSize = 5.6f;
    public const float MalletRadius = 0.55f;
    public const float PuckRadius = 0.35f;

    /// <summary>Half the thickness of the barrier on the centre line that keeps each mallet on its half.</summary>
    public const float CentreBarrierHalfWidth = 0.05f;

    /// <summary>Behind the goal line, so only a puck that really went in touches it.</summary>
    public const float GoalZoneInset = 0.15f;

    public static readonly Vector2 LeftMalletStart = new(-6.2f, 0f);
    public static readonly Vector2 RightMalletStart = new(6.2f, 0f);
    public static readonly Vector2 PuckNeutral = Vector2.Zero;

    /// <summary>After a goal the puck goes to the side that conceded it.</summary>
    public static readonly Vector2 PuckAfterLeftGoal = new(2.6f, 0f);
    public static readonly Vector2 PuckAfterRightGoal = new(-2.6f, 0f);

    /// <summary>One long rail from the top of the left mouth round to the top of the right mouth (mirrored for the bottom).</summary>
    public static Vector2[] TopRail(float sign) =>
    [
        new(-HalfLength, sign * MouthHalfWidth),
        new(-HalfLength, sign * (HalfWidth - Corner)),
        new(-HalfLength + Corner, sign * HalfWidth),
        new(HalfLength - Corner, sign * HalfWidth),
        new(HalfLength, sign * (HalfWidth - Corner)),
        new(HalfLength, sign * MouthHalfWidth),
    ];

    /// <summary>The pocket behind a goal line, open towards the table; side -1 is the left goal.</summary>
    public static Vector2[] Pocket(float side) =>
    [
        new(side * HalfLength, MouthHalfWidth),
        new(side * (HalfLength + PocketDepth), MouthHalfWidth),
        new(side * (HalfLength + PocketDepth), -MouthHalfWidth),
        new(side * HalfLength, -MouthHalfWidth),
    ];

    /// <summary>
    /// The nearest point to <paramref name="p"/> that a mallet's centre can reach on its half (side
    /// -1 is the left half): inside the rails and their corner bevels, short of the centre barrier.
    /// </summary>
    public static Vector2 MalletReach(Vector2 p, float side)
    {
        float inner = CentreBarrierHalfWidth + MalletRadius;
        float outer = HalfLength - MalletRadius;
        float across = HalfWidth - MalletRadius;
        float u = Math.Clamp(side * p.X, inner, outer);
        float v = Math.Clamp(MathF.Abs(p.Y), 0f, across);
        // The bevel at the goal end's corner: the centre stays a radius inside its line u + v = HL + HW - Corner.
        float bevel = HalfLength + HalfWidth - Corner - MalletRadius * MathF.Sqrt(2f);
        float over = u + v - bevel;
        if (over > 0f)
        {
            u -= over / 2f;
            v -= over / 2f;
        }
        return new Vector2(side * u, p.Y < 0f ? -v : v);
    }

    /// <summary>Whether a puck centred at <paramref name="p"/> lies wholly on the ice (inside the rails and their bevels) or in a goal mouth and its pocket.</summary>
    public static bool PuckFits(Vector2 p)
    {
        float x = MathF.Abs(p.X), y = MathF.Abs(p.Y);
        bool onIce = x <= HalfLength - PuckRadius && y <= HalfWidth - PuckRadius
            && x + y <= HalfLength + HalfWidth - Corner - PuckRadius * MathF.Sqrt(2f);
        bool inGoal = y <= MouthHalfWidth - PuckRadius && x <= HalfLength + PocketDepth - PuckRadius;
        return onIce || inGoal;
    }

    /// <summary>Whether a point lies on the ice or inside a goal pocket, with a margin for the puck's radius.</summary>
    public static bool Contains(Vector2 p, float margin = 0.01f)
    {
        bool onIce = MathF.Abs(p.X) <= HalfLength + margin && MathF.Abs(p.Y) <= HalfWidth + margin;
        bool inPocket = MathF.Abs(p.X) <= HalfLength + PocketDepth + margin && MathF.Abs(p.Y) <= MouthHalfWidth + margin;
        return onIce || inPocket;
    }
}
