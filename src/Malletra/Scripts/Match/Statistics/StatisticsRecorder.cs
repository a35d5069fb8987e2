using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Match.Managers;
using Malletra.Match.Scoring;

namespace Malletra.Match.Statistics;

/// <summary>Feeds the match's statistics from the puck's touches and the goals.</summary>
internal sealed class StatisticsRecorder : Component
{
    internal required Puck _puck;
    internal required Rigidbody2D _puckBody;
    internal required GameObject _leftMallet;
    internal required GameObject _rightMallet;
    internal required ScoreManager _scoreManager;
    internal required MatchStatistics _statistics;

    // Contacts arrive after the step: the puck's motion is kept from before it.
    private Vector2 _positionBefore;
    private Vector2 _velocityBefore;

    public MatchStatistics Statistics => _statistics;

    protected override void OnCreate()
    {
        _puck.OnHit += HandleHit;
        _puck.OnRegroup += _statistics.Regroup;
        _scoreManager.OnScore += HandleScore;
    }

    protected override void OnFixedUpdate()
    {
        _positionBefore = _puckBody.Position;
        _velocityBefore = _puckBody.Velocity;
    }

    protected override void OnDestroy()
    {
        _puck.OnHit -= HandleHit;
        _puck.OnRegroup -= _statistics.Regroup;
        _scoreManager.OnScore -= HandleScore;
    }

    private void HandleHit(Collision2D collision)
    {
        var other = collision.OtherCollider.GameObject;
        Player? player = other == _leftMallet ? Player.LeftPlayer : other == _rightMallet ? Player.RightPlayer : null;
        if (player is { } toucher)
        {
            _statistics.Touch(toucher, _positionBefore, _velocityBefore, _puckBody.Velocity);
        }
    }

    private void HandleScore(Player player, Score score) => _statistics.Goal(player);
}
