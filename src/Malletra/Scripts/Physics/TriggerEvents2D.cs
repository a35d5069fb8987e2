using Malletra.Engine.Objects;
using Malletra.Engine.Physics;

namespace Malletra.Physics;

/// <summary>Relays every body entering this object's trigger zone.</summary>
public sealed class TriggerEvents2D : Component, ITriggerReceiver
{
    public event Action<Collider2D>? OnEnterTrigger;

    public void OnTriggerEnter(Collider2D other) => OnEnterTrigger?.Invoke(other);
}
