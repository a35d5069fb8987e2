/*
 * Gives the table's bodies their layer numbers and tells the physics world, through Apply, which
 * pairs may touch.
 */
using Malletra.Engine.Physics;

namespace Malletra.Match;

/// <summary>Physics layers of the table: goal zones see only the puck, barriers stop only the mallets.</summary>
internal static class MatchLayers
{
    public const int Puck = 8;
    public const int Mallet = 9;
    public const int Wall = 10;
    public const int Goal = 11;
    public const int Barrier = 12;

    public static void Apply(PhysicsWorld physics)
    {
        int[] all = [Puck, Mallet, Wall, Goal, Barrier];
        foreach (int a in all)
        {
            foreach (int b in all)
            {
                physics.IgnoreLayerCollision(a, b, !Collides(a, b));
            }
        }
    }

    /// <summary>
    /// Sorting the pair makes the answer independent of order: (Goal, Puck) is looked up as (8, 11)
    /// and collides. New patterns must therefore put the lower number first.
    /// </summary>
    private static bool Collides(int a, int b) => (Math.Min(a, b), Math.Max(a, b)) switch
    {
        (Puck, Mallet) or (Puck, Wall) or (Puck, Goal) => true,
        (Mallet, Mallet) or (Mallet, Wall) or (Mallet, Barrier) => true,
        _ => false,
    };
}
