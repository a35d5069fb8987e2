/*
 * Measures the synthesised clips as sample arrays and checks the figures against bounds or against
 * each other. xUnit builds one fixture for the class, so the tests read the same clips and must
 * leave their samples unchanged. The Clips table feeds the per-clip theory and also gives the
 * expected order of the full list. The private helpers reduce samples to RMS, step sizes or
 * crossing rates, which stand in for loudness, smoothness and pitch.
 */
using Malletra.Engine.Audio;
using Malletra.Engine.Audio.Synthesis;
using Malletra.Sounds;

namespace Malletra.Tests.Sounds;

public class GameSoundsTests : IClassFixture<GameSoundsFixture>
{
    private readonly GameSounds _sounds;

    public GameSoundsTests(GameSoundsFixture fixture)
    {
        _sounds = fixture.Sounds;
    }

    /// <summary>
    /// Each row holds a name and the shortest and longest length allowed, in seconds. Rows follow
    /// the order of `GameSounds.All`, which another test compares with this table element by
    /// element, so a new clip needs its row at the same position.
    /// </summary>
    public static TheoryData<string, double, double> Clips => new()
    {
        { "Crowd cheer", 2.5, 3.5 },
        { "Goal horn", 1.2, 1.8 },
        { "Buzzer", 0.6, 1.0 },
        { "Arena ambience", 7.5, 8.5 },
        { "Arena ambience, far side", 7.5, 8.5 },
        { "UI click", 0.01, 0.06 },
        { "Menu tick", 0.01, 0.04 },
        { "Count beep", 0.1, 0.2 },
        { "Go beep", 0.3, 0.5 },
        { "Win sting", 1.0, 1.6 },
        { "Lose sting", 0.8, 1.4 },
        { "Puck hit 1", 0.05, 0.1 },
        { "Puck hit 2", 0.05, 0.1 },
        { "Puck hit 3", 0.05, 0.1 },
        { "Puck hit 4", 0.05, 0.1 },
        { "Hard puck hit 1", 0.08, 0.2 },
        { "Hard puck hit 2", 0.08, 0.2 },
        { "Hard puck hit 3", 0.08, 0.2 },
        { "Hard puck hit 4", 0.08, 0.2 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_finite_audible_within_full_scale_and_centred(string name, double minSeconds, double maxSeconds)
    {
        var clip = Find(name);

        Assert.Equal(Pcm.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        Assert.InRange(Pcm.Peak(clip.Samples), 0.55f, 0.9001f);
        Assert.True(Pcm.Rms(clip.Samples) > 0.03f, $"RMS {Pcm.Rms(clip.Samples)}");
        // A mean away from zero is a constant offset: it takes headroom without being heard.
        Assert.InRange(Pcm.Mean(clip.Samples), -0.002f, 0.002f);
    }

    [Fact]
    public void The_list_holds_every_clip_once_with_the_hit_variants()
    {
        // Comparing the sequences checks names, order and count together, so a missing, doubled or
        // moved clip fails.
        Assert.Equal(Clips.Select(row => (string)row[0]), _sounds.All.Select(c => c.Name));
        Assert.Equal(GameSounds.HitVariants, _sounds.PuckHits.Count);
        Assert.Equal(GameSounds.HitVariants, _sounds.HardPuckHits.Count);
        Assert.True(GameSounds.HitVariants >= 3);
    }

    [Fact]
    public void One_shots_start_and_end_in_silence_so_they_never_click()
    {
        // The two ambience clips are left out because a loop runs from its end straight into its
        // start: it needs a matching seam, not silent ends.
        foreach (var clip in _sounds.All.Where(c => c != _sounds.AmbientLoop && c != _sounds.AmbientLoopTwin))
        {
            Assert.True(Math.Abs(clip.Samples[0]) < 0.001f, $"{clip.Name} starts at {clip.Samples[0]}");
            Assert.True(Math.Abs(clip.Samples[^1]) < 0.001f, $"{clip.Name} ends at {clip.Samples[^1]}");
        }
    }

    [Fact]
    public void The_ambience_loops_without_a_jump_in_level_or_slope()
    {
        var samples = _sounds.AmbientLoop.Samples;
        float stepRms = Rms(Differences(samples));
        // Differences of differences measure how much the slope changes from one sample to the
        // next.
        float bendRms = Rms(Differences(Differences(samples)));
        // When the clip loops, the last sample is followed by the first, so this is the step a
        // listener would hear at the seam.
        float seamStep = samples[0] - samples[^1];
        // Change of slope at the seam: its step minus the last step inside the clip. Samples
        // ending 0.1, 0.2 and starting at 0.3 give a step of 0.1 and a bend of 0.
        float seamBend = seamStep - (samples[^1] - samples[^2]);

        // The loop's content is dark, so a sample moves little from the last: a cut at an arbitrary
        // point would jump by about the whole signal's RMS, many times these bounds.
        Assert.True(stepRms < 0.2f * Pcm.Rms(samples), $"step RMS {stepRms} against signal RMS {Pcm.Rms(samples)}");
        Assert.True(Math.Abs(seamStep) < 4f * stepRms, $"the seam steps by {seamStep}; a step is typically {stepRms}");
        Assert.True(Math.Abs(seamBend) < 4f * bendRms, $"the seam bends by {seamBend}; a bend is typically {bendRms}");
        Assert.Equal(Pcm.Samples(ArenaSynth.AmbientSeconds), samples.Length);
    }

    [Fact]
    public void The_same_seed_gives_the_same_samples_and_another_seed_other_ones()
    {
        var again = new GameSounds(GameSounds.DefaultSeed);
        var other = new GameSounds(GameSounds.DefaultSeed + 1);

        for (int i = 0; i < _sounds.All.Count; i++)
        {
            // The arrays are compared without a tolerance, so the synthesis has to repeat exactly
            // for a given seed.
            Assert.Equal(_sounds.All[i].Samples, again.All[i].Samples);
        }
        Assert.NotEqual(_sounds.CrowdCheer.Samples, other.CrowdCheer.Samples);
        Assert.NotEqual(_sounds.AmbientLoop.Samples, other.AmbientLoop.Samples);
        Assert.NotEqual(_sounds.PuckHits[0].Samples, other.PuckHits[0].Samples);
    }

    [Fact]
    public void Hit_variants_differ_from_each_other()
    {
        foreach (var takes in new[] { _sounds.PuckHits, _sounds.HardPuckHits })
        {
            for (int a = 0; a < takes.Count; a++)
            {
                for (int b = a + 1; b < takes.Count; b++)
                {
                    // Unrelated takes of equal level would differ by about 1.4 times their RMS, so
                    // the 0.3 bound below catches near copies. A difference in length counts too,
                    // as the shorter take is padded with silence.
                    float difference = Rms(Subtract(takes[a].Samples, takes[b].Samples));
                    Assert.True(difference > 0.3f * Pcm.Rms(takes[a].Samples), $"{takes[a].Name} and {takes[b].Name} differ by only {difference}");
                }
            }
        }
    }

    [Fact]
    public void A_hard_hit_is_louder_lower_and_longer_than_a_normal_one()
    {
        for (int i = 0; i < GameSounds.HitVariants; i++)
        {
            var normal = _sounds.PuckHits[i].Samples;
            var hard = _sounds.HardPuckHits[i].Samples;
            // Together with the 0.9 peak ceiling checked for each clip, this keeps normal hits
            // under about 0.69 (0.9 / 1.3). Raising their level can therefore break this test
            // first.
            Assert.True(Pcm.Peak(hard) > 1.3f * Pcm.Peak(normal));
            Assert.True(Pcm.Rms(hard) > 1.5f * Pcm.Rms(normal), $"RMS {Pcm.Rms(hard)} against {Pcm.Rms(normal)}");
            Assert.True(hard.Length > normal.Length);
            // Zero crossings a second follow the weight of the spectrum: a lower sound crosses less.
            Assert.True(CrossingRate(hard) < 0.7f * CrossingRate(normal), $"{CrossingRate(hard)} against {CrossingRate(normal)} crossings/s");
        }
    }

    [Fact]
    public void The_cheer_swells_then_settles_while_horn_and_buzzer_hold_their_level()
    {
        // RMS of the stretch between two times in seconds. The span takes a start and a length,
        // hence `to - from`; a stretch reaching past the clip's end throws.
        float Level(AudioClip clip, double from, double to) =>
            Pcm.Rms(clip.Samples.AsSpan(Pcm.Samples(from), Pcm.Samples(to - from)));

        var cheer = _sounds.CrowdCheer;
        Assert.True(Level(cheer, 0.0, 0.1) < 0.6f * Level(cheer, 0.5, 1.5));
        Assert.True(Level(cheer, 2.5, 3.0) < 0.6f * Level(cheer, 0.5, 1.5));

        foreach (var held in new[] { _sounds.GoalHorn, _sounds.Buzzer })
        {
            // Leaves out the first 0.15 s and the last 0.3 s, so the attack and the release don't
            // count as a change of level. A 1.5 s clip is compared over 0.15 to 0.675 s and 0.675
            // to 1.2 s.
            double end = held.Length - 0.3;
            float early = Level(held, 0.15, (0.15 + end) / 2);
            float late = Level(held, (0.15 + end) / 2, end);
            // The bounds are reciprocal (1 / 0.8 = 1.25), so a rise and a fall are judged alike.
            Assert.InRange(late / early, 0.8f, 1.25f);
        }

        // A horn and a buzzer are low drones; a click and a hit are bright.
        Assert.True(FundamentalRate(_sounds.GoalHorn) < 300f);
        Assert.True(FundamentalRate(_sounds.Buzzer) < 300f);
        Assert.True(CrossingRate(_sounds.UiClick.Samples) > 900f);
    }

    private AudioClip Find(string name) => _sounds.All.Single(c => c.Name == name);

    private static float[] Differences(float[] samples)
    {
        var result = new float[samples.Length - 1];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = samples[i + 1] - samples[i];
        }
        return result;
    }

    /// <summary>
    /// The result has the longer length, with the shorter input read as zeros past its end.
    /// </summary>
    private static float[] Subtract(float[] a, float[] b)
    {
        var result = new float[Math.Max(a.Length, b.Length)];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = (i < a.Length ? a[i] : 0f) - (i < b.Length ? b[i] : 0f);
        }
        return result;
    }

    private static float Rms(float[] samples) => Pcm.Rms(samples);

    /// <summary>
    /// Counts sign changes, with zero taken as positive, and halves them because a full cycle
    /// crosses twice. 200 changes in 0.5 s give 100 / 0.5 = 200 a second.
    /// </summary>
    private static float CrossingRate(float[] samples)
    {
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            if ((samples[i - 1] < 0f) != (samples[i] < 0f))
            {
                crossings++;
            }
        }
        return crossings / 2f / (samples.Length / (float)Pcm.SampleRate);
    }

    /// <summary>Upward crossings a second of the clip through a low-pass that leaves the fundamental.</summary>
    private static float FundamentalRate(AudioClip clip)
    {
        // The filters work in place, so they get a copy; otherwise the shared clip would be
        // altered for the other tests.
        var samples = (float[])clip.Samples.Clone();
        var first = BiquadFilter.LowPass(300);
        first.Process(samples);
        // A second filter steepens the cut-off, and a new instance starts without the state left
        // by the first pass.
        var second = BiquadFilter.LowPass(300);
        second.Process(samples);
        return CrossingRate(samples);
    }
}
