using Malletra.Engine.Diagnostics;
using Malletra.Engine.Objects;
using Malletra.Engine.Platform;
using Malletra.Engine.Tasks;
using Malletra.Match;
using Malletra.Match.Referees;
using Malletra.Match.Statistics;
using Malletra.UI.Popups;
using Malletra.Utils;

namespace Malletra.Match.Managers;

/// <summary>
/// Runs one match: the opening, a referee for the mode, the goal sequences and the end with its
/// restart-or-leave popup. The referee decides after each goal; this only carries it out.
/// </summary>
internal sealed class MatchManager : Component
{
    internal required PlayerController _leftPlayer;
    internal required PlayerController _rightPlayer;
    internal required ScoreManager _scoreManager;
    internal required PlacementManager _placementManager;
    internal required AudioManager _audioManager;
    internal required AnnouncementBoard _announcementBoard;
    internal required ChoicePopup _endMatchPopup;
    internal required PauseManager _pauseManager;
    internal required StatisticsRecorder _statistics;
    internal required int _matchStartDelay;
    internal required int _celebrationDuration;
    internal required int _resetDuration;
    internal required int _preparationDuration;
    internal required float _endMatchDelay;
    internal required MatchEvents _events;

    private Referee? _referee;
    private Score _score;

    // Set when the ender starts: the end stands, so a goal sequence still running (a goal just
    // before the deciding one) stops at its next step instead of releasing the mallets again.
    private bool _ended;

    // Bumped by each goal sequence; one that a later goal overtook stops at its next step.
    private int _goalSequence;

    public event Action? OnRestartRequest;

    public event Action? OnLeaveRequest;

    internal Referee? Referee => _referee;

    /// <summary>What happens in this match, for whoever wants to hear it.</summary>
    internal MatchEvents Events => _events;

    internal int SubscriberCount => Subscribers.Count(OnRestartRequest) + Subscribers.Count(OnLeaveRequest);

    /// <summary>Whether the match is held on the PAUSED panel.</summary>
    public bool IsPaused => _pauseManager.IsPaused;

    public async Task StartMatchAsync(MatchSettings settings, CancellationToken token)
    {
        uint info = settings.Value;
        _placementManager.StartMatch();
        _pauseManager.IsEnabled = true;
        using var linked = token.Unify(DestroyToken);
        var unified = linked.Token;
        await _announcementBoard.AnnounceMatchStartAsync(_matchStartDelay, unified);
        await _announcementBoard.AnnounceGetReadyAsync(_preparationDuration, unified);
        Host.Log.Write($"Starting match on {settings.Mode}, value: {info}");
        _referee = CreateReferee(settings.Mode, info);
        _events.Buzzer();
        _leftPlayer.StartMoving();
        _rightPlayer.StartMoving();
        await _announcementBoard.FadeOutAsync(unified);
    }

    public async Task StopMatchAsync(float fadeOutDuration, CancellationToken token)
    {
        // Leaving from the panel: the fades that follow run on the game clock.
        _pauseManager.IsEnabled = false;
        _placementManager.StopAll();
        _events.Buzzer();
        using var linked = token.Unify(DestroyToken);
        var unified = linked.Token;
        await _audioManager.FadeOutAllAsync(fadeOutDuration, unified);
    }

    protected override void OnCreate()
    {
        Host.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        Bind<Player, Score>(h => _scoreManager.OnScore += h, h => _scoreManager.OnScore -= h, HandleScore);
        Bind(h => _endMatchPopup.OnSelectFirstChoice += h, h => _endMatchPopup.OnSelectFirstChoice -= h, HandleRestartChoice);
        Bind(h => _endMatchPopup.OnSelectSecondChoice += h, h => _endMatchPopup.OnSelectSecondChoice -= h, HandleLeaveChoice);
        Bind(h => _pauseManager.OnLeaveRequest += h, h => _pauseManager.OnLeaveRequest -= h, HandleLeaveChoice);
    }

    protected override void OnDestroy()
    {
        _referee?.LeaveMatch();
    }

    private Referee CreateReferee(MatchMode mode, uint info)
    {
        switch (mode)
        {
            case MatchMode.HighScore:
                return new HighScoreReferee(ScoreAndResetAsync, EndAsync, info);
            case MatchMode.BestOfScore:
                return new BestOfScoreReferee(ScoreAndResetAsync, EndAsync, info);
            case MatchMode.Time:
                _events.Clock(info * 60UL);
                var referee = new TimeReferee(ScoreAndResetAsync, EndAsync, info * 60UL, _events.Clock);
                referee.StartTimer();
                return referee;
            case MatchMode.Endless:
                return new EndlessReferee(ScoreAndResetAsync, EndAsync);
            default:
                throw new NotImplementedException($"Mode not implemented: {mode}");
        }
    }

    private void HandleScore(Player player, Score score) => HandleScoreAsync(player, score).Forget();

    private async Task HandleScoreAsync(Player player, Score score)
    {
        // A goal before the referee exists (the opening, with the mallets still frozen) counts for
        // nothing, and neither does one after the end.
        if (_referee is null || _ended)
        {
            return;
        }
        _score = score;
        try
        {
            await _referee.ProcessScoreAsync(player, score, DestroyToken);
        }
        catch (OperationCanceledException)
        {
            Host.Log.Write("Stopped handling score because the operation was cancelled.");
        }
    }

    private async Task ScoreAndResetAsync(Player player, CancellationToken token)
    {
        if (_ended)
        {
            return;
        }
        int sequence = ++_goalSequence;
        _leftPlayer.StopMoving();
        _rightPlayer.StopMoving();
        using var linked = token.Unify(DestroyToken);
        var unified = linked.Token;
        await _announcementBoard.AnnounceGoalAsync(player, _celebrationDuration, unified);
        if (Overtaken(sequence))
        {
            return;
        }
        await _placementManager.ResetPlayersAsync(_resetDuration, unified);
        if (Overtaken(sequence))
        {
            return;
        }
        _placementManager.PlacePuck(player);
        await _announcementBoard.AnnounceGetReadyAsync(_preparationDuration, unified);
        if (Overtaken(sequence))
        {
            return;
        }
        _events.Buzzer();
        _leftPlayer.StartMoving();
        _rightPlayer.StartMoving();
        await _announcementBoard.FadeOutAsync(unified);
    }

    /// <summary>The match is over, or a later goal started its own sequence: this one has nothing left to do.</summary>
    private bool Overtaken(int sequence) => _ended || sequence != _goalSequence;

    private async Task EndAsync()
    {
        if (_ended)
        {
            return;
        }
        _ended = true;
        Host.Log.Write("Match is over");
        _placementManager.StopAll();
        _events.Buzzer();
        var token = DestroyToken;
        await _announcementBoard.AnnounceEndOfMatchAsync(_score.FinalResult, token);
        double pausedBefore = _pauseManager.SecondsPaused;
        double start = Host.Time.UnscaledTime;
        await FrameTask.Delay((int)(_endMatchDelay * 1000), DelayClock.Realtime, token);
        // The delay runs on real time: time spent on the PAUSED panel is added to it, so the popup
        // comes as long after the goal as it would have without the pause.
        if (_pauseManager.SecondsPaused > pausedBefore)
        {
            await FrameTask.WaitUntil(() => !_pauseManager.IsPaused && Host.Time.UnscaledTime - start - (_pauseManager.SecondsPaused - pausedBefore) >= _endMatchDelay, token);
        }
        _pauseManager.IsEnabled = false;
        _events.End(_score.LeftPlayer, _score.RightPlayer, _statistics.Statistics.Figures);
    }

    internal void HandleRestartChoice() => OnRestartRequest?.Invoke();

    private void HandleLeaveChoice() => OnLeaveRequest?.Invoke();
}
