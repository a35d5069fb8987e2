using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Malletra.Engine.Physics;

/// <summary>Aether has its own vector type; the game only ever sees System.Numerics.</summary>
internal static class AetherVectors
{
    public const float DegreesToRadians = MathF.PI / 180f;

    public const float RadiansToDegrees = 180f / MathF.PI;

    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
}
