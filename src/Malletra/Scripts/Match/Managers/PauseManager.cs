using Malletra.Engine.Audio;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.UI;

namespace Malletra.Match.Managers;

/// <summary>
/// Holds a match still: P, a pad's Start or the window losing the focus stop the game clock, so
/// play, the timed clock and every goal sequence wait where they are; the PAUSED panel offers
/// RESUME and LEAVE, and the sound drops while it shows.
/// </summary>
internal sealed class PauseManager : Component
{
    internal required GameObject _panel;
    internal required Button _resumeButton;
    internal required Button _leaveButton;
    internal required PlayerController[] _players;
    internal required AudioMixerGroup _duckedGroup;
    internal required float _duck;

    private bool[] _couldMove = [];
    private bool _enabled;
    private bool _hadFocus = true;
    private float _timeScale = 1f;
    private double _secondsPaused;
    private double _pausedSince;

    public event Action? OnLeaveRequest;

    public bool IsPaused { get; private set; }

    /// <summary>Real seconds the match has spent paused, the pause still running included.</summary>
    public double SecondsPaused => _secondsPaused + (IsPaused ? Host.Time.UnscaledTime - _pausedSince : 0.0);

    internal int SubscriberCount => Subscribers.Count(OnLeaveRequest);

    /// <summary>Pausing is possible from the opening until the end popup shows, and never while the match is being left.</summary>
    public bool IsEnabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value)
            {
                Resume();
            }
        }
    }

    public void Pause()
    {
        if (IsPaused || !_enabled)
        {
            return;
        }
        IsPaused = true;
        _pausedSince = Host.Time.UnscaledTime;
        _timeScale = Host.Time.TimeScale;
        Host.Time.TimeScale = 0f;
        for (int i = 0; i < _players.Length; i++)
        {
            _couldMove[i] = _players[i].IsMoving;
            _players[i].StopMoving();
        }
        // A drag or a held key would carry on under the panel and snap the mallet away on resume.
        Host.Input.ReleaseAll();
        _duckedGroup.Duck = _duck;
        _panel.SetActive(true);
        Host.Log.Write("Match paused");
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }
        _secondsPaused += Host.Time.UnscaledTime - _pausedSince;
        IsPaused = false;
        _panel.SetActive(false);
        _duckedGroup.Duck = 1f;
        for (int i = 0; i < _players.Length; i++)
        {
            if (_couldMove[i])
            {
                _players[i].StartMoving();
            }
        }
        Host.Time.TimeScale = _timeScale;
        Host.Log.Write("Match resumed");
    }

    protected override void OnCreate()
    {
        _couldMove = new bool[_players.Length];
        _panel.SetActive(false);
        _resumeButton.OnClick += Resume;
        _leaveButton.OnClick += HandleLeave;
    }

    protected override void OnUpdate()
    {
        var input = Host.Input;
        bool focused = Host.Application.HasFocus;
        if (_hadFocus && !focused)
        {
            Pause();
        }
        else if (input.WasKeyPressed(Key.P) || input.WasKeyPressed(Key.Pause))
        {
            if (IsPaused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }
        _hadFocus = focused;
    }

    protected override void OnDestroy()
    {
        _resumeButton.OnClick -= Resume;
        _leaveButton.OnClick -= HandleLeave;
        // The clock and the mixer are the host's: a match unloaded while paused must not leave them held.
        if (IsPaused)
        {
            Host.Time.TimeScale = _timeScale;
            _duckedGroup.Duck = 1f;
        }
    }

    private void HandleLeave() => OnLeaveRequest?.Invoke();
}
