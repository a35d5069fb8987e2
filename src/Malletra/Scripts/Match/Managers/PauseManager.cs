using Malletra.Engine.Audio;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;
using Malletra.Engine.UI;

namespace Malletra.Match.Managers;

/// <summary>
/// Holds a match still: P, a pad's Start or the window losing the focus stop the game clock, so
/// play, the timed clock and every goal sequence wait where they are; the PAUSED panel offers
/// RESUME and LEAVE, and the sound drops while it shows. Online the pause is the match's on both
/// ends: the host's word holds or lets go, and the panel names the player at the other end who paused.
/// </summary>
internal sealed class PauseManager : Component
{
    internal required GameObject _panel;
    internal required Button _resumeButton;
    internal required Button _leaveButton;
    internal required PlayerController[] _players;
    internal required AudioMixerGroup _duckedGroup;
    internal required float _duck;
    internal required Text _byline;
    internal required Color _leftColor;
    internal required Color _rightColor;
    internal required MatchEvents _events;

    private bool[] _couldMove = [];
    private bool _enabled;
    private bool _hadFocus = true;
    private float _timeScale = 1f;
    private double _secondsPaused;
    private double _pausedSince;

    public event Action? OnLeaveRequest;

    public bool IsPaused { get; private set; }

    /// <summary>Who paused, when it was the other end of an online match; null for this screen's own pause.</summary>
    public Player? PausedBy { get; private set; }

    /// <summary>Online, a click in another window must not freeze the player at the other end.</summary>
    internal bool PausesOnFocusLoss { get; set; } = true;

    /// <summary>Set on an online joiner: P, Start and RESUME ask the host (true: pause), whose answer comes back through <see cref="Follow"/>.</summary>
    internal Action<bool>? Ask { get; set; }

    /// <summary>Something over the panel (a replay) has the keys: P and Start wait for it.</summary>
    internal Func<bool>? KeysHeld { get; set; }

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

    public void Pause() => Pause(null);

    /// <summary>Pauses for <paramref name="by"/>, the other end's player, or for this screen when null.</summary>
    public void Pause(Player? by)
    {
        if (IsPaused || !_enabled)
        {
            return;
        }
        Hold(by);
    }

    /// <summary>The host's word on an online joiner, which has no say of its own on when pausing is possible.</summary>
    internal void Follow(bool paused, Player? by)
    {
        if (!paused)
        {
            Resume();
        }
        else if (!IsPaused)
        {
            Hold(by);
        }
    }

    private void Hold(Player? by)
    {
        IsPaused = true;
        PausedBy = by;
        _byline.Value = by is { } player ? $"PLAYER {(player == Player.LeftPlayer ? 1 : 2)} PAUSED" : "";
        _byline.Color = by == Player.LeftPlayer ? _leftColor : _rightColor;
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
        _events.Pause(true, by);
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }
        _secondsPaused += Host.Time.UnscaledTime - _pausedSince;
        IsPaused = false;
        PausedBy = null;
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
        _events.Pause(false, null);
    }

    protected override void OnCreate()
    {
        _couldMove = new bool[_players.Length];
        _panel.SetActive(false);
        Bind(h => _resumeButton.OnClick += h, h => _resumeButton.OnClick -= h, HandleResume);
        Bind(h => _leaveButton.OnClick += h, h => _leaveButton.OnClick -= h, HandleLeave);
    }

    protected override void OnUpdate()
    {
        var input = Host.Input;
        bool focused = Host.Application.HasFocus;
        if (_hadFocus && !focused && PausesOnFocusLoss)
        {
            Pause();
        }
        else if ((input.WasKeyPressed(Key.P) || input.WasKeyPressed(Key.Pause)) && KeysHeld?.Invoke() != true)
        {
            if (Ask is { } ask)
            {
                ask(!IsPaused);
            }
            else if (IsPaused)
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
        // The clock and the mixer are the host's: a match unloaded while paused must not leave them held.
        if (IsPaused)
        {
            Host.Time.TimeScale = _timeScale;
            _duckedGroup.Duck = 1f;
        }
    }

    private void HandleResume()
    {
        if (Ask is { } ask)
        {
            ask(false);
        }
        else
        {
            Resume();
        }
    }

    private void HandleLeave() => OnLeaveRequest?.Invoke();
}
