namespace Malletra.Engine.Physics;

/// <summary>A component that is told, after a physics step, when a body entered a trigger collider of its object.</summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter(Collider2D other);
}
