using Malletra.Engine.Objects;
using Malletra.Match;

namespace Malletra.Match.Managers;

/// <summary>Counts goals for the side that does not defend the goal, shows the score and reports it.</summary>
internal sealed class ScoreManager : Component
{
    internal required Goal _player1Goal;
    internal required Goal _player2Goal;
    internal required ScoreDisplay _scoreDisplay;
    internal required MatchEvents _events;

    private Score _score;

    /// <summary>A goal: the side that has just scored and the score after that goal.</summary>
    public event Action<Player, Score>? OnScore;

    /// <summary>The running score.</summary>
    public Score Score => _score;

    protected override void OnCreate()
    {
        Bind(h => _player1Goal.OnScore += h, h => _player1Goal.OnScore -= h, ScoreRight);
        Bind(h => _player2Goal.OnScore += h, h => _player2Goal.OnScore -= h, ScoreLeft);
    }

    private void ScoreLeft()
    {
        _score.ScoreGoal(Player.LeftPlayer);
        UpdateScoreVisuals();
        OnScore?.Invoke(Player.LeftPlayer, _score);
        _events.Goal(Player.LeftPlayer, _score);
    }

    private void ScoreRight()
    {
        _score.ScoreGoal(Player.RightPlayer);
        UpdateScoreVisuals();
        OnScore?.Invoke(Player.RightPlayer, _score);
        _events.Goal(Player.RightPlayer, _score);
    }

    private void UpdateScoreVisuals() => _scoreDisplay.Show(_score.LeftPlayer, _score.RightPlayer);
}
