using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;

namespace Malletra.Match;

/// <summary>
/// Catches what drops into a goal: the puck loses its speed and drifts gently to the back of the
/// pocket, too slowly to bounce, so one shot is one goal.
/// </summary>
internal sealed class GoalNet : Component, ITriggerReceiver
{
    internal required Vector2 _inward;
    internal required float _driftSpeed;

    public void OnTriggerEnter(Collider2D other)
    {
        if (other.AttachedRigidbody is { IsKinematic: false } body)
        {
            body.Velocity = _inward * _driftSpeed;
        }
    }
}
