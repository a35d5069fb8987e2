using Malletra.Engine.Objects;

namespace Malletra.Engine.Physics;

/// <summary>A shape attached to a rigid body (or static when its object has none).</summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger reports entries and stops nothing.</summary>
    public bool IsTrigger { get; set; }
}
