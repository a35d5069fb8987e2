namespace Malletra.Engine.Physics;

/// <summary>A component that is told, after a physics step, when a collider of its object began touching another.</summary>
public interface ICollisionReceiver
{
    void OnCollisionEnter(Collision2D collision);
}
