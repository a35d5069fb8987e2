using Malletra.Engine.Audio;
using Malletra.Engine.Objects;
using Malletra.Engine.Tasks;
using Malletra.Match;
using Malletra.Utils;

namespace Malletra.Match.Managers;

/// <summary>The match's fixed sounds: the arena loop, the crowd and horn of a goal, the buzz, the countdown's beeps and the end's sting.</summary>
internal sealed class AudioManager : Component
{
    /// <summary>The arena's bed once faded in: well under a goal, so the match's events stand out of it.</summary>
    public const float BedVolume = 0.3f;

    /// <summary>How far the arena's bed sinks under the end's sting, and stays.</summary>
    public const float EndBedLevel = 0.4f;

    internal required AudioSource _loop;
    internal required AudioSource _goalCrowd;
    internal required AudioSource _goalHorn;
    internal required AudioSource _buzz;
    internal required AudioSource _countBeep;
    internal required AudioSource _goBeep;
    internal required AudioSource _sting;
    internal required AudioClip _winSting;
    internal required AudioClip _loseSting;

    /// <summary>Which ends a computer of this machine plays: its win over a person ends on the lose sting.</summary>
    internal required (bool Left, bool Right) _computers;
    internal required MatchEvents _events;

    private bool _ended;

    public void PlayGoal()
    {
        _goalCrowd.Play();
        _goalHorn.Play();
    }

    public void PlayBuzz() => _buzz.Play();

    public void PlayCue(BoardCue cue) => (cue == BoardCue.Go ? _goBeep : _countBeep).Play();

    /// <summary>The end of the match: a sting, and the bed sinks under it.</summary>
    public void PlayEnd(MatchResult result)
    {
        // A match ends once, however often its end is told.
        if (_ended)
        {
            return;
        }
        _ended = true;
        bool computerBeatPerson = result switch
        {
            MatchResult.LeftPlayerWin => _computers.Left && !_computers.Right,
            MatchResult.RightPlayerWin => _computers.Right && !_computers.Left,
            _ => false,
        };
        _sting.Clip = computerBeatPerson ? _loseSting : _winSting;
        _sting.Play();
        DuckLoopAsync().Forget();
    }

    public async Task FadeOutAllAsync(float duration, CancellationToken token)
    {
        using var unified = token.Unify(DestroyToken);
        var horn = _goalHorn.FadeOutAsync(duration, unified.Token);
        var crowd = _goalCrowd.FadeOutAsync(duration, unified.Token);
        var loop = _loop.FadeOutAsync(duration, unified.Token);
        await Task.WhenAll(horn, crowd, loop);
    }

    protected override void OnCreate()
    {
        Bind<GoalEvent>(h => _events.OnGoal += h, h => _events.OnGoal -= h, HandleGoal);
        Bind<BoardEvent>(h => _events.OnBoard += h, h => _events.OnBoard -= h, HandleBoard);
        Bind(h => _events.OnBuzzer += h, h => _events.OnBuzzer -= h, PlayBuzz);
        FadeInLoopAsync().Forget();
    }

    private void HandleGoal(GoalEvent goal) => PlayGoal();

    private void HandleBoard(BoardEvent board)
    {
        if (board.Cue is { } cue)
        {
            PlayCue(cue);
        }
        if (board.Result is { } result)
        {
            PlayEnd(result);
        }
    }

    private async Task DuckLoopAsync()
    {
        try
        {
            await _loop.FadeToAsync(EndBedLevel * _loop.Volume, 0.4f, DestroyToken);
        }
        catch (OperationCanceledException)
        {
            Host.Log.Write("The arena loop's duck stopped because the operation was cancelled.");
        }
    }

    private async Task FadeInLoopAsync()
    {
        try
        {
            await _loop.FadeInAsync(BedVolume, 3f, DestroyToken);
        }
        catch (OperationCanceledException)
        {
            Host.Log.Write("The arena loop's fade-in stopped because the operation was cancelled.");
        }
    }
}
