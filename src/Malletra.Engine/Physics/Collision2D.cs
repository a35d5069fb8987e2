using System.Numerics;

namespace Malletra.Engine.Physics;

/// <summary>A contact between two bodies as the receiving component sees it; a value, so a hit allocates nothing.</summary>
public readonly struct Collision2D
{
    public Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
        : this(collider, otherCollider, relativeVelocity, Vector2.Zero, Vector2.Zero)
    {
    }

    public Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, Vector2 point, Vector2 normal)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The receiving component's own collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The collider it touched.</summary>
    public Collider2D OtherCollider { get; }

    /// <summary>Velocity of the other body relative to this one, just before the impact.</summary>
    public Vector2 RelativeVelocity { get; }

    /// <summary>Where the two touched, in world units.</summary>
    public Vector2 Point { get; }

    /// <summary>The unit normal of the contact, pointing from this collider towards the other; zero when unknown.</summary>
    public Vector2 Normal { get; }

    /// <summary>How fast the two closed along the normal at the impact: what a knock's loudness follows. The whole relative speed when the normal is unknown.</summary>
    public float ImpactSpeed => Normal == Vector2.Zero ? RelativeVelocity.Length() : MathF.Max(0f, -Vector2.Dot(RelativeVelocity, Normal));
}
