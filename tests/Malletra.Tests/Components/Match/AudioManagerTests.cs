/*
 * Checks how the match's audio manager fades, restarts and picks sounds, by running a real scene
 * frame by frame on a headless host. Each test builds a Sounds fixture, whose constructor fills a
 * scene with short silent clips and wires them into the manager. Time then moves only when a test
 * calls Record or RunFor, and results are read from the sources' Volume, PlayCount and IsPlaying.
 * The fixture owns the stage, so it has to be disposed at the end of each test.
 */
using Malletra.Engine.Audio;
using Malletra.Match;
using Malletra.Match.Managers;

namespace Malletra.Tests.Components.Match;

public class AudioManagerTests
{
    /// <summary>
    /// Seconds per frame. At this length the three-second fade-in takes 30 frames, and clip lengths
    /// such as 1.0 and 2.0 s are whole numbers of frames.
    /// </summary>
    private const double Frame = 0.1;

    /// <summary>The match's four sounds, at the volumes the scene gives them, and the manager over them.</summary>
    private sealed class Sounds : IDisposable
    {
        /// <summary>
        /// Passing false leaves the loop source silent from the start, which lets a test tell the
        /// volume fade apart from playback.
        /// </summary>
        public Sounds(bool loopPlays = true)
        {
            Stage = new ComponentStage(scene =>
            {
                var root = scene.CreateObject("Match Audio");
                Loop = Source("Arena Loop", 2.0, 0f);
                Loop.Loop = true;
                Loop.PlayOnCreate = loopPlays;
                Crowd = Source("Goal Crowd", 2.0, 0.9f);
                Horn = Source("Goal Horn", 1.0, 0.8f);
                Buzz = Source("Buzz", 1.0, 0.7f);
                // The sources are created first because the manager receives them in its
                // initializer. The two sting clips are not attached to a source here; the manager
                // is expected to put one of them on the Sting source.
                Manager = ComponentStage.Add(scene, "Audio Manager", new AudioManager
                {
                    _loop = Loop,
                    _goalCrowd = Crowd,
                    _goalHorn = Horn,
                    _buzz = Buzz,
                    _countBeep = Source("Count Beep", 0.2, 0.3f),
                    _goBeep = Source("Go Beep", 0.4, 0.3f),
                    _sting = Sting = Source("Sting", 1.0, 0.6f),
                    _winSting = new AudioClip("Win sting", new float[100], 100),
                    _loseSting = new AudioClip("Lose sting", new float[100], 100),
                    _computers = (false, false),
                    _events = new(),
                });

                // Builds a source under the audio root whose clip really lasts the given time: 2.0
                // s becomes 200 zero samples at 100 a second. IsPlaying therefore turns false at a
                // predictable moment.
                AudioSource Source(string name, double seconds, float volume)
                {
                    var source = ComponentStage.Add<AudioSource>(scene, name, root);
                    source.Clip = new AudioClip(name, new float[(int)(seconds * 100)], 100);
                    source.Volume = volume;
                    return source;
                }
            });
        }

        public ComponentStage Stage { get; }

        /// <summary>
        /// Filled in by the scene callback, like the sources below. The null! only holds until the
        /// constructor has run that callback.
        /// </summary>
        public AudioManager Manager { get; private set; } = null!;

        public AudioSource Loop { get; private set; } = null!;

        public AudioSource Crowd { get; private set; } = null!;

        public AudioSource Horn { get; private set; } = null!;

        public AudioSource Buzz { get; private set; } = null!;

        public AudioSource Sting { get; private set; } = null!;

        public void Dispose() => Stage.Dispose();
    }

    /// <summary>
    /// The flag is the loop's PlayOnCreate. Both rows expect the same volume curve, which shows
    /// that the fade depends on time alone and not on whether the loop is playing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_loop_rises_from_silence_to_the_bed_s_level_over_three_seconds_and_the_fade_never_starts_or_stops_it(bool playing)
    {
        using var sounds = new Sounds(playing);
        Assert.Equal(0f, sounds.Loop.Volume);

        var volumes = sounds.Stage.Record(40, Frame, () => sounds.Loop.Volume);

        for (int i = 0; i < 30; i++)
        {
            // Sample i is taken after i + 1 frames, so volumes[14] is 1.5 s into the fade, at half
            // of BedVolume, and volumes[29] is the full level.
            Assert.Equal((i + 1) * (float)Frame / 3f * AudioManager.BedVolume, volumes[i], 4);
        }
        // Compared without tolerance: once the fade is over, the volume has to be exactly
        // BedVolume and not a rounded neighbour.
        Assert.All(volumes.Skip(30), v => Assert.Equal(AudioManager.BedVolume, v));
        Assert.Equal(playing, sounds.Loop.IsPlaying);
        // A count of 1 comes from PlayOnCreate alone. If the fade called Play or Stop, either this
        // count or IsPlaying would differ.
        Assert.Equal(playing ? 1 : 0, sounds.Loop.PlayCount);
        Assert.Equal(0, sounds.Stage.Host.Tasks.PendingWaitCount);
    }

    [Fact]
    public void Fading_out_everything_silences_horn_crowd_and_loop_together_and_leaves_the_buzz_ringing()
    {
        using var sounds = new Sounds();
        // Lets the three-second fade-in finish first, so the loop starts its fade-out from
        // BedVolume and no second fade is writing the same volume.
        sounds.Stage.Headless.RunFor(3.5, Frame);
        sounds.Manager.PlayGoal();
        sounds.Manager.PlayBuzz();

        var fade = sounds.Stage.Start(() => sounds.Manager.FadeOutAllAsync(0.9f, CancellationToken.None));
        var samples = sounds.Stage.Record(12, Frame, () => (
            Horn: sounds.Horn.Volume, Crowd: sounds.Crowd.Volume, Loop: sounds.Loop.Volume, Buzz: sounds.Buzz.Volume, Done: fade.IsCompleted));

        // Each from its own volume, linearly, at the same pace: a third of the way at 0.3 s.
        Assert.Equal(0.8f * 2 / 3, samples[2].Horn, 4);
        Assert.Equal(0.9f * 2 / 3, samples[2].Crowd, 4);
        Assert.Equal(AudioManager.BedVolume * 2 / 3, samples[2].Loop, 4);
        // Index 8 is 0.9 s, the full duration. The check on index 7, at 0.8 s, makes sure the
        // silence did not come early.
        Assert.Equal((0f, 0f, 0f), (samples[8].Horn, samples[8].Crowd, samples[8].Loop));
        Assert.NotEqual(0f, samples[7].Loop);
        // Silent at 0.9 s; the fade ends on the first frame past it.
        Assert.Equal(9, samples.FindIndex(s => s.Done));
        Assert.True(fade.IsCompletedSuccessfully);
        Assert.All(samples, s => Assert.Equal(0.7f, s.Buzz));
        // Silenced through their volume, not stopped.
        Assert.True(sounds.Loop.IsPlaying);
        Assert.Equal((1, 1, 1), (sounds.Horn.PlayCount, sounds.Crowd.PlayCount, sounds.Buzz.PlayCount));
    }

    [Theory]
    [InlineData("goal")]
    [InlineData("buzz")]
    public void A_second_call_restarts_its_sounds_from_the_beginning_and_touches_no_other(string call)
    {
        using var sounds = new Sounds();
        // The goal owns two sources and the buzz owns one. The other group must keep a PlayCount
        // of 0, so a call that started everything would fail.
        var mine = call == "goal" ? new[] { sounds.Crowd, sounds.Horn } : [sounds.Buzz];
        var others = call == "goal" ? new[] { sounds.Buzz } : [sounds.Crowd, sounds.Horn];
        void Play()
        {
            if (call == "goal")
            {
                sounds.Manager.PlayGoal();
            }
            else
            {
                sounds.Manager.PlayBuzz();
            }
        }

        Play();
        sounds.Stage.Headless.RunFor(0.6, Frame);
        Play();
        // The one-second horn and buzz would have ended by now, had they not started again.
        sounds.Stage.Headless.RunFor(0.7, Frame);

        // At 1.3 s, clips started only at 0 s would have ended at 1.0 s; restarted at 0.6 s, they
        // last until 1.6 s. The count of 2 shows that the second call was a fresh start and was
        // not ignored.
        Assert.All(mine, s => Assert.Equal((2, true), (s.PlayCount, s.IsPlaying)));
        Assert.All(others, s => Assert.Equal((0, false), (s.PlayCount, s.IsPlaying)));
        // Brings the clock to 3.3 s, past 2.6 s, when the restarted two-second crowd ends. No
        // source may loop or be started again.
        sounds.Stage.Headless.RunFor(2.0, Frame);
        Assert.All(mine, s => Assert.False(s.IsPlaying));
    }

    [Theory]
    [InlineData("fade-in", "scene unloaded")]
    [InlineData("fade-out", "scene unloaded")]
    [InlineData("fade-out", "caller")]
    public void A_fade_cut_short_holds_the_volumes_where_it_was_and_fails_nobody(string fade, string stopper)
    {
        using var sounds = new Sounds();
        using var caller = new CancellationTokenSource();
        // Stays an already completed task in the fade-in row, where the manager runs the fade by
        // itself and there is no task to hold. The success check further down then only says
        // something about the fade-out rows.
        var fadeOut = Task.CompletedTask;
        if (fade == "fade-out")
        {
            sounds.Stage.Headless.RunFor(3.5, Frame);
            fadeOut = sounds.Stage.Start(() => sounds.Manager.FadeOutAllAsync(1f, caller.Token));
        }
        sounds.Stage.Headless.RunFor(0.5, Frame);
        var held = (sounds.Loop.Volume, sounds.Horn.Volume, sounds.Crowd.Volume);
        // Guards the setup: the stop must land in the middle of a fade. After 0.5 s the fade-in is
        // at about 0.17 of BedVolume and the one-second fade-out at 0.5, both inside the range.
        Assert.InRange(held.Item1, 0.1f * AudioManager.BedVolume, 0.9f * AudioManager.BedVolume);

        if (stopper == "caller")
        {
            caller.Cancel();
        }
        else
        {
            sounds.Stage.Start(() => sounds.Stage.Host.Scenes.UnloadSceneAsync(sounds.Stage.Scene));
        }
        // Runs longer than either fade had left, so a fade that had survived the stop would have
        // moved the volumes away from the held values.
        sounds.Stage.Headless.RunFor(4, Frame);

        Assert.Equal(held, (sounds.Loop.Volume, sounds.Horn.Volume, sounds.Crowd.Volume));
        Assert.True(fadeOut.IsCompletedSuccessfully);
        var log = sounds.Stage.Host.Log;
        // The tween takes the cancellation itself, so the manager's own handler never sees it.
        Assert.Equal(fade == "fade-out" ? 3 : 1, log.CountOf("Stopped progressing because the operation got cancelled"));
        Assert.Equal(0, log.CountOf("The arena loop's fade-in stopped because the operation was cancelled."));
        Assert.Equal(0, log.ErrorCount);
        Assert.Equal(0, sounds.Stage.Host.Tasks.PendingWaitCount);
    }

    /// <summary>
    /// The rows give the left half's word. The lose sting is expected only when the human side lost
    /// to a computer: YouLose on the left with a computer on the right. A computer's defeat, a win
    /// between two humans and a tie get the win sting, and words that do not end the match get
    /// none.
    /// </summary>
    [Theory]
    [InlineData((byte)BoardWords.YouWin, false, false, "Win sting")]
    [InlineData((byte)BoardWords.YouLose, false, true, "Lose sting")]
    [InlineData((byte)BoardWords.YouWin, false, true, "Win sting")]
    [InlineData((byte)BoardWords.YouLose, true, false, "Win sting")]
    [InlineData((byte)BoardWords.Tie, false, true, "Win sting")]
    [InlineData((byte)BoardWords.GetReady, false, true, null)]
    [InlineData((byte)BoardWords.Scored, true, false, null)]
    public void The_end_s_board_plays_its_sting_once_however_often_it_is_told(byte code, bool leftComputer, bool rightComputer, string? sting)
    {
        using var sounds = new Sounds();
        // Set after the scene is built but before the first board event, so the rows work only if
        // the manager reads the pair when the event arrives.
        sounds.Manager._computers = (leftComputer, rightComputer);
        var left = (BoardWords)code;
        // The right half shows the opposite result of the left one, while words such as Tie or
        // GetReady are the same on both halves.
        var right = left switch { BoardWords.YouWin => BoardWords.YouLose, BoardWords.YouLose => BoardWords.YouWin, _ => left };

        // Repeats the same board three times, 0.2 s apart. A manager that reacted to each event
        // would reach a PlayCount of 3.
        for (int i = 0; i < 3; i++)
        {
            sounds.Stage.Host.Invoke(() => sounds.Manager._events.Board(new(left), new(right), null));
            sounds.Stage.Headless.RunFor(0.2, Frame);
        }

        Assert.Equal(sting is null ? 0 : 1, sounds.Sting.PlayCount);
        if (sting is not null)
        {
            Assert.Equal(sting, sounds.Sting.Clip!.Name);
        }
    }
}
