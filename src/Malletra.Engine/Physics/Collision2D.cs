using System.Numerics;

namespace Malletra.Engine.Physics;

/// <summary>A contact between two bodies as the receiving component sees it; a value, so a hit allocates nothing.</summary>
public readonly struct Collision2D
{
    public Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The receiving component's own collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The collider it touched.</summary>
    public Collider2D OtherCollider { get; }

    /// <summary>Velocity of the other body relative to this one, just before the impact.</summary>
    public Vector2 RelativeVelocity { get; }
}
