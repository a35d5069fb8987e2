using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Physics;

namespace Malletra.Match;

/// <summary>A goal mouth: whatever enters its zone is a goal.</summary>
internal sealed class Goal : Component
{
    internal required TriggerEvents2D _triggerEvents;

    public event Action? OnScore;

    protected override void OnCreate() => _triggerEvents.OnEnterTrigger += Score;

    protected override void OnDestroy() => _triggerEvents.OnEnterTrigger -= Score;

    private void Score(Collider2D collider) => OnScore?.Invoke();
}
