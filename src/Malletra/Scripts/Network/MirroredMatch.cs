using System.Numerics;
using Malletra.Engine.Audio;
using Malletra.Engine.Objects;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Match.Sound;
using Malletra.UI.Popups;

namespace Malletra.Network;

/// <summary>
/// The joiner's match as the host's messages tell it: board, score, clock, buzzer, popup, pause and
/// every hit and goal, told to this table's match events as the host's own parts tell them there, so
/// the joiner's effects, sounds and computer hear them as the host's do.
/// </summary>
internal sealed class MirroredMatch : Component
{
    internal required MatchWire _wire;
    internal required Text _leftText;
    internal required Text _rightText;
    internal required ScoreDisplay _scoreDisplay;
    internal required Text _clock;
    internal required ChoicePopup _popup;
    internal required AudioSource[] _puckVoices;
    internal required AudioClip[] _normalHits;
    internal required AudioClip[] _hardHits;
    internal required PauseManager _pause;

    /// <summary>The puck's top speed, which the host's loudest knock is a strike at.</summary>
    internal required float _topSpeed;
    internal required MatchEvents _events;

    private readonly KnockSpacing _spacing = new();
    private int _voice;

    protected override void OnCreate()
    {
        Bind<BoardMessage>(h => _wire.OnBoard += h, h => _wire.OnBoard -= h, ShowBoard);
        Bind<ClockMessage>(h => _wire.OnClock += h, h => _wire.OnClock -= h, ShowClock);
        Bind<SoundMessage>(h => _wire.OnSound += h, h => _wire.OnSound -= h, Sound);
        Bind<PopupMessage>(h => _wire.OnPopup += h, h => _wire.OnPopup -= h, ShowPopup);
        Bind<PauseMessage>(h => _wire.OnPause += h, h => _wire.OnPause -= h, FollowPause);
        Bind<HitMessage>(h => _wire.OnHit += h, h => _wire.OnHit -= h, Hit);
        Bind<GoalMessage>(h => _wire.OnGoal += h, h => _wire.OnGoal -= h, Goal);
    }

    private void ShowBoard(BoardMessage board)
    {
        string before = _leftText.Value;
        var leftLine = board.Left;
        _leftText.Value = leftLine.Text;
        _rightText.Value = board.Right.Text;
        bool changed = _leftText.Value != before;
        // The end sting plays from the result this board shows, as on the host.
        _events.Board(leftLine, board.Right, changed ? BoardText.CueOf(board.LeftCode) : null);
    }

    private void ShowClock(ClockMessage clock)
    {
        // A second the clock can read is told, and the clock shows it as the host's does; anything else is shown as sent.
        if (clock.Shown && clock.Seconds is { } seconds)
        {
            _events.Clock(seconds);
            return;
        }
        _clock.Value = clock.Text;
        _clock.GameObject.SetActive(clock.Shown);
    }

    private void Sound(SoundMessage sound)
    {
        if (sound.Sound == MatchSound.Buzz)
        {
            _events.Buzzer();
        }
    }

    private void ShowPopup(PopupMessage popup)
    {
        if (popup.Shown)
        {
            // The end popup fills and shows itself from the told end.
            _events.End(popup.Left, popup.Right, popup.Figures);
        }
        else
        {
            _popup.Hide();
        }
    }

    // The right mallet is this end's: its own pause needs no name on the panel.
    private void FollowPause(PauseMessage pause) => _pause.Follow(pause.Paused, pause.By == Player.RightPlayer ? null : Player.LeftPlayer);

    private void Hit(HitMessage hit)
    {
        var (knocked, hard) = Knock(hit.Point, hit.Speed, hit.Surface);
        _events.Hit(hit.Surface, hit.Point, hit.Speed, knocked, hard);
    }

    private void Goal(GoalMessage goal)
    {
        _scoreDisplay.Show(goal.Score.LeftPlayer, goal.Score.RightPlayer);
        _events.Goal(goal.Scorer, goal.Score);
    }

    /// <summary>The host's hit, heard here as the host hears it: from its impact speed, material and place.</summary>
    private (bool Knocked, bool Hard) Knock(Vector2 at, float speed, HitSurface surface)
    {
        var material = HitSound.MaterialOf(surface != HitSurface.Rail, at);
        var voice = HitSound.For(speed, _topSpeed, material, at.X);
        if (voice.IsSilent || !_spacing.Take(material, voice, Host.Time.UnscaledTime))
        {
            return (false, false);
        }
        HitSound.Play(_puckVoices[_voice], voice, _normalHits, _hardHits);
        _voice = (_voice + 1) % _puckVoices.Length;
        return (true, voice.HardGain > 0f);
    }
}
