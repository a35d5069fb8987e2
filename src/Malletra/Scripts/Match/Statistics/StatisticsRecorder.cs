using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;

namespace Malletra.Match.Statistics;

/// <summary>Feeds the match's statistics from the match's hits, goals and face-offs.</summary>
internal sealed class StatisticsRecorder : Component
{
    internal required Rigidbody2D _puckBody;
    internal required MatchEvents _events;
    internal required MatchStatistics _statistics;

    // Contacts arrive after the step: the puck's motion is kept from before it.
    private Vector2 _positionBefore;
    private Vector2 _velocityBefore;

    public MatchStatistics Statistics => _statistics;

    protected override void OnCreate()
    {
        Bind<HitEvent>(h => _events.OnHit += h, h => _events.OnHit -= h, HandleHit);
        Bind(h => _events.OnRegroup += h, h => _events.OnRegroup -= h, _statistics.Regroup);
        Bind<GoalEvent>(h => _events.OnGoal += h, h => _events.OnGoal -= h, HandleGoal);
    }

    protected override void OnFixedUpdate()
    {
        _positionBefore = _puckBody.Position;
        _velocityBefore = _puckBody.Velocity;
    }

    // The hit is said as the contact happens, so the body already moves as the touch left it.
    private void HandleHit(HitEvent hit)
    {
        Player? player = hit.Surface switch
        {
            HitSurface.LeftMallet => Player.LeftPlayer,
            HitSurface.RightMallet => Player.RightPlayer,
            _ => null,
        };
        if (player is { } toucher)
        {
            _statistics.Touch(toucher, _positionBefore, _velocityBefore, _puckBody.Velocity);
        }
    }

    private void HandleGoal(GoalEvent goal) => _statistics.Goal(goal.Scorer);
}
