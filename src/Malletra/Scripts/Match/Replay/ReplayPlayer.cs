using System.Numerics;
using Malletra.Engine.Audio;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Platform;
using Malletra.Engine.Rendering;
using Malletra.Engine.UI;
using Malletra.Match.Managers;
using Malletra.Match.Sound;
using Malletra.UI.Popups;

namespace Malletra.Match.Replay;

/// <summary>
/// WATCH THE GOAL: from the PAUSED panel or the end popup, the last goal's seconds play again at
/// half speed on the table, with their knocks, horn, crowd and sparks, then the panel or popup
/// comes back as it was. Nothing of the match is touched: the replay draws its own puck and
/// mallets over the hidden real ones, raises no match event (so nothing is counted or sent
/// online) and runs on real time while the game clock stays where it was. Any key, click or
/// the back key skips it.
/// </summary>
internal sealed class ReplayPlayer : Component, IBackKeyHandler
{
    /// <summary>The replay's pace against the match's.</summary>
    public const float Speed = 0.5f;

    private static readonly Key[] Keys = Enum.GetValues<Key>();

    internal required ReplayRecorder _recorder;
    internal required ReplayTable _table;

    /// <summary>The replay's puck, mallets and effects, shown only while it plays.</summary>
    internal required GameObject _stage;

    /// <summary>The REPLAY caption, over everything, catching the pointer so nothing under it is pressed.</summary>
    internal required Canvas _caption;

    /// <summary>The real table's moving shapes and effects, hidden under the replay's.</summary>
    internal required ShapeRenderer[] _hidden;

    /// <summary>The PAUSED panel's, the end popup's and the board's canvases, put away while the table replays.</summary>
    internal required Canvas[] _covered;
    internal required Button[] _buttons;
    internal required PauseManager _pause;
    internal required ChoicePopup _popup;

    /// <summary>The scoreboard: it reads as it did at each moment of the replay, and as it does now after it.</summary>
    internal required ScoreDisplay _score;
    internal required AudioSource[] _voices;
    internal required AudioClip[] _normalHitClips;
    internal required AudioClip[] _hardHitClips;
    internal required AudioSource _goalCrowd;
    internal required AudioSource _goalHorn;
    internal required AudioSource _buzz;
    internal required float _topSpeed;

    private bool[] _wasVisible = [];
    private bool[] _wasDrawn = [];
    private GameObject? _selected;
    private IBackKeyHandler? _back;
    private float _duck;
    private bool _fromPause;
    private ReplayClip? _clip;
    private double _at;
    private int _frame;
    private int _nextMark;
    private int _nextVoice;
    private long _startFrame;
    private long _endFrame = -1;
    private bool _skip;
    private (string Left, string Right) _scoreNow = ("", "");
    private (uint Left, uint Right) _scoreShown;

    public bool IsPlaying { get; private set; }

    /// <summary>The replay has the keys this frame: what it skipped on must not also resume or pause the match.</summary>
    public bool HoldsKeys => IsPlaying || _endFrame == Host.Time.FrameCount;

    /// <summary>Where the replay is, in the match's game time.</summary>
    public double At => _at;

    /// <summary>Plays the last goal again; false when there is none, or nothing holds the match to watch it from.</summary>
    public bool Play()
    {
        bool paused = _pause.IsPaused;
        if (IsPlaying || !_recorder.HasGoal || !(paused || _popup.IsShown))
        {
            return false;
        }
        var clip = _recorder.Goal;
        if (clip.FrameCount < 2)
        {
            return false;
        }
        (_clip, _at, _frame, _nextMark, _skip, _fromPause) = (clip, clip.Start, 0, 0, false, paused);
        _startFrame = Host.Time.FrameCount;
        IsPlaying = true;
        for (int i = 0; i < _hidden.Length; i++)
        {
            _wasVisible[i] = _hidden[i].Visible;
        }
        for (int i = 0; i < _covered.Length; i++)
        {
            _wasDrawn[i] = _covered[i].IsDrawn;
            _covered[i].IsDrawn = false;
        }
        _selected = Host.UI.Selected;
        _back = Host.Application.BackKey;
        Host.Application.BackKey = this;
        // The PAUSED panel hushes the match; its replay is heard in full.
        _duck = Host.Audio.Master.Duck;
        Host.Audio.Master.Duck = 1f;
        _scoreNow = (_score.Left.Value, _score.Right.Value);
        _scoreShown = (uint.MaxValue, uint.MaxValue);
        _table.Clear();
        _stage.SetActive(true);
        _caption.IsDrawn = true;
        Host.Log.Write("Replaying the last goal");
        Draw();
        return true;
    }

    /// <summary>Ends the replay where it is and gives the panel or popup back.</summary>
    public void Skip()
    {
        if (IsPlaying)
        {
            Finish();
        }
    }

    bool IBackKeyHandler.TakeBack()
    {
        _skip = true;
        return true;
    }

    protected override void OnCreate()
    {
        _wasVisible = new bool[_hidden.Length];
        _wasDrawn = new bool[_covered.Length];
        _stage.SetActive(false);
        _caption.IsDrawn = false;
        foreach (var button in _buttons)
        {
            Bind(h => button.OnClick += h, h => button.OnClick -= h, HandleWatch);
        }
        ShowButtons(false);
    }

    protected override void OnDestroy()
    {
        if (IsPlaying)
        {
            Finish();
        }
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying)
        {
            ShowButtons(_recorder.HasGoal);
            return;
        }
        // Online the other end may let the pause go or restart: the replay gives way at once.
        bool held = _fromPause ? _pause.IsPaused : _popup.IsShown;
        if (!held || _skip || (Host.Time.FrameCount != _startFrame && Skipped(Host.Input)))
        {
            Finish();
            return;
        }
        float dt = Host.Time.UnscaledDeltaTime * Speed;
        _at += dt;
        _table.Advance(dt);
        Draw();
        if (_at >= _clip!.End)
        {
            Finish();
        }
    }

    private void HandleWatch() => Play();

    private static bool Skipped(InputState input)
    {
        foreach (var key in Keys)
        {
            if (key != Key.None && input.WasKeyPressed(key))
            {
                return true;
            }
        }
        var pointers = input.PointerEvents;
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Kind == PointerEventKind.Down && pointers[i].PointerId < PointerIds.FirstVirtual)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The marks reached so far sound and spark; the table shows the moment between the two samples around it.</summary>
    private void Draw()
    {
        var clip = _clip!;
        while (_nextMark < clip.MarkCount && clip.Mark(_nextMark).Time <= _at)
        {
            Sound(clip.Mark(_nextMark++));
        }
        while (_frame + 1 < clip.FrameCount && clip.Frame(_frame + 1).Time <= _at)
        {
            _frame++;
        }
        ref readonly var a = ref clip.Frame(_frame);
        ref readonly var b = ref clip.Frame(Math.Min(_frame + 1, clip.FrameCount - 1));
        float t = b.Time > a.Time ? (float)Math.Clamp((_at - a.Time) / (b.Time - a.Time), 0.0, 1.0) : 0f;
        // A puck put back on its spot jumps: no glide across the table between the two samples.
        var puck = a.PuckShown == b.PuckShown && Vector2.Distance(a.Puck, b.Puck) < 2f ? Vector2.Lerp(a.Puck, b.Puck, t) : a.Puck;
        if ((a.LeftScore, a.RightScore) != _scoreShown)
        {
            _scoreShown = (a.LeftScore, a.RightScore);
            _score.Show(a.LeftScore, a.RightScore);
        }
        _table.Show(clip, _frame, puck, Vector2.Lerp(a.LeftMallet, b.LeftMallet, t), Vector2.Lerp(a.RightMallet, b.RightMallet, t), a.PuckShown);
        // At the end popup the real effects still run and may show the real puck again.
        foreach (var shape in _hidden)
        {
            shape.Visible = false;
        }
    }

    private void Sound(in ReplayMark mark)
    {
        switch (mark.Kind)
        {
            case ReplayMarkKind.Hit:
                _table.Hit(mark.Point, mark.Speed, mark.Surface);
                if (mark.Knocked)
                {
                    var material = HitSound.MaterialOf(mark.Surface != HitSurface.Rail, mark.Point);
                    HitSound.Play(_voices[_nextVoice], HitSound.For(mark.Speed, _topSpeed, material, mark.Point.X), _normalHitClips, _hardHitClips);
                    _nextVoice = (_nextVoice + 1) % _voices.Length;
                }
                break;
            case ReplayMarkKind.Goal:
                _table.Goal(mark.Scorer);
                _goalCrowd.Play();
                _goalHorn.Play();
                break;
            case ReplayMarkKind.Buzzer:
                _buzz.Play();
                break;
        }
    }

    private void Finish()
    {
        IsPlaying = false;
        _endFrame = Host.Time.FrameCount;
        _stage.SetActive(false);
        _caption.IsDrawn = false;
        _goalCrowd.Stop();
        _goalHorn.Stop();
        (_score.Left.Value, _score.Right.Value) = _scoreNow;
        for (int i = 0; i < _hidden.Length; i++)
        {
            _hidden[i].Visible = _wasVisible[i];
        }
        for (int i = 0; i < _covered.Length; i++)
        {
            _covered[i].IsDrawn = _wasDrawn[i];
        }
        if (Host.Application.BackKey == this)
        {
            Host.Application.BackKey = _back;
        }
        // A pause the other end let go of has given the sound back already.
        Host.Audio.Master.Duck = _fromPause && !_pause.IsPaused ? 1f : _duck;
        if (_selected is { IsDestroyed: false } selected && selected.ActiveInHierarchy)
        {
            Host.UI.Selected = selected;
        }
        Host.Log.Write("Replay over");
    }

    private void ShowButtons(bool shown)
    {
        foreach (var button in _buttons)
        {
            if (button.GameObject.ActiveSelf != shown)
            {
                button.GameObject.SetActive(shown);
            }
        }
    }
}
