using System.Numerics;

namespace Malletra.Engine.Physics;

/// <summary>A contact that began during a step, kept until the step is over and the hooks may run.</summary>
internal readonly record struct ContactRecord(
    Collider2D A,
    Collider2D B,
    bool ATrigger,
    bool BTrigger,
    Vector2 AVelocity,
    Vector2 BVelocity,
    Vector2 Point,
    Vector2 Normal)
{
    public bool IsTrigger => ATrigger || BTrigger;
}
