using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Physics;

namespace Malletra.Match;

/// <summary>A goal mouth: whatever enters its zone is a goal.</summary>
internal sealed class Goal : Component
{
    internal required TriggerEvents2D _triggerEvents;

    public event Action? OnScore;

    protected override void OnCreate() => Bind<Collider2D>(h => _triggerEvents.OnEnterTrigger += h, h => _triggerEvents.OnEnterTrigger -= h, Score);

    private void Score(Collider2D collider) => OnScore?.Invoke();
}
