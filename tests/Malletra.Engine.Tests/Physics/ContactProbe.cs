/*
 * Stores each contact hook its object receives and then runs an optional callback, through which a
 * test can throw, destroy objects or change the world from inside the hook.
 */
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;

namespace Malletra.Engine.Tests.Physics;

/// <summary>Records the contact hooks its object receives, and can act inside them.</summary>
internal sealed class ContactProbe : Component, ITriggerReceiver, ICollisionReceiver
{
    public List<Collider2D> Triggers { get; } = new();

    public List<Collision2D> Collisions { get; } = new();

    public Action<ContactProbe, Collider2D>? OnTrigger { get; set; }

    public Action<ContactProbe, Collision2D>? OnCollision { get; set; }

    public void OnTriggerEnter(Collider2D other)
    {
        // Recorded before the callback runs, so the contact stays listed even if that throws.
        Triggers.Add(other);
        OnTrigger?.Invoke(this, other);
    }

    public void OnCollisionEnter(Collision2D collision)
    {
        Collisions.Add(collision);
        OnCollision?.Invoke(this, collision);
    }
}
