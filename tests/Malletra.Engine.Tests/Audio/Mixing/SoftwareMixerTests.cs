/*
 * Checks the software mixer by what comes out of it: each test starts clips on a rig's sources,
 * runs frames and measures the recorded stereo samples. The expected levels are worked out by
 * hand, mostly from a 0.5 constant clip that reaches each channel at 0.5·√½ ≈ 0.354 when panned to
 * the centre. Order matters throughout, because a sound or a volume change is only heard in frames
 * rendered after it. Voice tests also read the mixer's own counters, and the ramp test shares a
 * helper that times a change in level.
 */
using Malletra.Engine.Audio;
using Malletra.Engine.Audio.Mixing;

namespace Malletra.Engine.Tests.Audio.Mixing;

public class SoftwareMixerTests
{
    [Fact]
    public void The_limiter_keeps_a_brutal_pile_of_full_scale_one_shots_at_max_volume_under_minus_1_dbtp_and_off_full_scale()
    {
        // Eight sources take eight shots each, all requested before the first frame is rendered.
        using var rig = new MixRig(sources: 8);
        foreach (var parameter in new[] { "MasterVolume", "EffectsVolume" })
        {
            rig.Host.Audio.SetFloat(parameter, AudioMixer.MaximumDecibels);
        }
        // The fixed seed gives the same noise on each run, so the measured peaks can be repeated.
        var random = new Random(7);
        // Full-scale white noise: the worst for peaks between samples.
        var noise = new AudioClip("Noise", Enumerable.Range(0, 22_050).Select(_ => random.Next(2) == 0 ? -1f : 1f).ToArray(), 44_100);
        var buzz = MixRig.Sine(0.5, 3_000, 1f);
        for (int shot = 0; shot < 64; shot++)
        {
            // Pitch cycles through 0.5, 0.8, 1.1, 1.4 and 1.7 and pan through left, centre and
            // right, so the shots are resampled differently and load both channels.
            rig.Sources[shot % 8].PlayOneShot(shot % 2 == 0 ? noise : buzz, 1f, pitch: 0.5f + shot % 5 * 0.3f, pan: shot % 3 - 1);
        }

        rig.Run(1.0);

        // Guards the test itself: a gain under 0.05 means the limiter had to cut more than
        // twentyfold. Without it, the peak checks could pass on quiet input.
        Assert.True(rig.Recorder.Mixer.LowestLimiterGain < 0.05f, $"the input was not brutal: the limiter went only to {rig.Recorder.Mixer.LowestLimiterGain}");
        Assert.True(rig.Meter.TruePeakDbtp <= -1.0, $"true peak {rig.Meter.TruePeakDbtp:0.00} dBTP");
        Assert.Equal(0, rig.Meter.FullScaleSamples);
        Assert.True(rig.Meter.SamplePeak < 0.9f, $"sample peak {rig.Meter.SamplePeak}");
    }

    [Fact]
    public void A_pause_duck_ramps_down_and_back_over_50_to_100_ms_without_a_step()
    {
        using var rig = new MixRig();
        rig.Source.Clip = MixRig.Constant(1.0);
        rig.Source.Loop = true;
        rig.Source.Play();
        // Lets the clip reach its steady level, which the first ramp takes as its starting point.
        rig.Run(0.2);

        // The order counts: the second ramp starts from the 0.3 level where the first one ended.
        var (down, downStep) = Ramp(rig, () => rig.Host.Audio.Master.Duck = 0.3f);
        var (up, upStep) = Ramp(rig, () => rig.Host.Audio.Master.Duck = 1f);

        foreach (double seconds in new[] { down, up })
        {
            Assert.InRange(seconds, 0.05, 0.1);
        }
        // A straight line of about 60 ms: no frame moves more than its share.
        float full = 0.5f * MathF.Sqrt(0.5f);
        // The level moves by 0.354 · 0.7 ≈ 0.247. Spread over 50 ms, the shortest ramp allowed,
        // that gives the largest step a straight line may take.
        float share = full * 0.7f / (0.05f * MixFormat.SampleRate);
        Assert.InRange(downStep, 0f, share);
        Assert.InRange(upStep, 0f, share);
    }

    /// <summary>
    /// The shares are cos² and sin² of (pan + 1) · 45°. For 0.5 the angle is 67.5°, which gives
    /// 0.1464 left and 0.8536 right.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1.0, 0.0)]
    [InlineData(1f, 0.0, 1.0)]
    [InlineData(0f, 0.5, 0.5)]
    [InlineData(0.5f, 0.1464, 0.8536)]
    public void Pan_shares_a_one_shots_and_a_main_clips_power_between_the_channels_at_constant_power(float pan, double leftShare, double rightShare)
    {
        // A one-shot takes its pan as an argument and the main clip from the source's property, so
        // both routes are tried, each on a new rig so that their energies don't add up.
        foreach (bool main in new[] { false, true })
        {
            using var rig = new MixRig();
            var clip = MixRig.Constant(0.2);
            if (main)
            {
                rig.Source.Clip = clip;
                rig.Source.Pan = pan;
                rig.Source.Play();
            }
            else
            {
                rig.Source.PlayOneShot(clip, pan: pan);
            }
            // Twice the clip's length, so that its end is inside the sum.
            rig.Run(0.4);

            double left = rig.Energy(0), right = rig.Energy(1), total = left + right;
            Assert.Equal(leftShare, left / total, 3);
            Assert.Equal(rightShare, right / total, 3);
            // Constant power: the sum is the same wherever the sound sits (0.5² over 0.2 s, both channels).
            Assert.Equal(0.25 * 0.2 * MixFormat.SampleRate, total, 0.02 * total);
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Pitch_plays_a_one_shot_faster_or_slower_and_so_shorter_or_longer(float pitch)
    {
        using var rig = new MixRig();
        rig.Source.PlayOneShot(MixRig.Constant(0.1), pitch: pitch);

        rig.Run(0.5);

        // A centred clip sounds at about 0.354 on the left, far above the threshold, so the count
        // is its length in frames: 0.2 s at pitch 0.5 and 0.05 s at pitch 2.
        int sounding = Enumerable.Range(0, rig.FramesRendered).Count(f => Math.Abs(rig.Left(f)) > 1e-3f);
        Assert.Equal(0.1 / pitch, sounding / (double)MixFormat.SampleRate, 0.002);
    }

    [Fact]
    public void A_loop_runs_on_across_its_seam_without_a_gap_or_a_jump()
    {
        using var rig = new MixRig();
        // 44 whole periods: the loop's last sample runs on into its first.
        rig.Source.Clip = MixRig.Sine(0.1, 440, 0.5f);
        rig.Source.Loop = true;
        rig.Source.Play();

        rig.Run(0.6);

        // A sine's sample 0 is itself zero, so the first frame that isn't zero comes just after
        // the clip's start. That is why the search below looks back up to two frames.
        int first = Enumerable.Range(0, rig.FramesRendered).First(f => rig.Left(f) != 0f);
        float amplitude = 0.5f * MathF.Sqrt(0.5f);
        double worst = double.MaxValue;
        // Where the clip's sample 0 landed, to within a frame.
        for (int zero = first - 2; zero <= first; zero++)
        {
            double error = 0;
            // Leaves the first 96 frames out, so the onset of the sound isn't compared with the
            // steady sine.
            for (int f = first + 96; f < rig.FramesRendered; f++)
            {
                double expected = amplitude * Math.Sin(2 * Math.PI * 440 * (f - zero) / MixFormat.SampleRate);
                error = Math.Max(error, Math.Abs(rig.Left(f) - expected));
            }
            // Takes the largest error within one alignment, but the smallest across the three, so
            // only a stray that no alignment explains fails the test.
            worst = Math.Min(worst, error);
        }
        // The 0.1 s clip meets its seam every 4,800 frames at 48 kHz.
        Assert.True(rig.FramesRendered - first > 5 * 4_800, "fewer than five seams were crossed");
        Assert.True(worst < 0.002, $"the loop strays {worst:0.0000} from a continuous sine");
    }

    [Fact]
    public void Stop_fades_the_main_clip_out_within_a_few_ms_and_a_new_play_starts_it_again()
    {
        using var rig = new MixRig();
        rig.Source.Clip = MixRig.Constant(2.0);
        rig.Source.Play();
        rig.Run(0.2);

        rig.Source.Stop();
        int stopped = rig.FramesRendered;
        rig.Run(0.1);
        // Looks for exact zero, not merely a low level; if the fade never gets there, First throws
        // and the test fails.
        int silentFrom = Enumerable.Range(stopped, rig.FramesRendered - stopped).First(f => rig.Left(f) == 0f);
        rig.Source.Play();
        int restarted = rig.FramesRendered;
        rig.Run(0.1);

        Assert.InRange((silentFrom - stopped) / (double)MixFormat.SampleRate, 0.0, 0.008);
        // Silence has to hold from the end of the fade until Play is called again.
        Assert.True(Enumerable.Range(silentFrom, restarted - silentFrom).All(f => rig.Left(f) == 0f));
        // Back at the full centred level, so nothing of the fade is left in the new play.
        Assert.Equal(0.5f * MathF.Sqrt(0.5f), rig.Left(rig.FramesRendered - 1), 4);
    }

    [Fact]
    public void Past_48_voices_the_quietest_is_stolen_and_the_pool_never_grows()
    {
        // A source holds 16 one-shots a frame: four share the work. Quiet, so the limiter stays out of it.
        using var rig = new MixRig(sources: 4);
        rig.Host.Audio.SetFloat("MasterVolume", -40f);
        // Sixty clips, so no clip reaches its own limit of layers.
        var clips = Enumerable.Range(0, 60).Select(_ => MixRig.Constant(1.0)).ToArray();
        // Fills the pool with 36 loud voices and 12 at a tenth of their gain, twelve to each
        // source and so within its limit of 16.
        for (int i = 0; i < SoftwareMixer.MaxVoices; i++)
        {
            rig.Sources[i % 4].PlayOneShot(clips[i], gain: i < 36 ? 1f : 0.1f);
        }
        // Hands the first 48 to the mixer before more are asked for, so the next twelve find the
        // pool full.
        rig.Frame();
        for (int i = 0; i < 12; i++)
        {
            rig.Sources[i % 4].PlayOneShot(clips[48 + i]);
        }

        rig.Run(0.1);

        Assert.Equal(SoftwareMixer.MaxVoices, rig.Recorder.Mixer.ActiveVoices);
        Assert.Equal(12, rig.Recorder.Mixer.StolenVoices);
        // The twelve quiet ones made room: all 48 now play at full gain.
        float each = 0.5f * MathF.Sqrt(0.5f) * 0.01f;
        // At −40 dB the volume factor is 0.01, so each voice adds about 0.0035 and all 48 about
        // 0.17. A quiet voice left in the place of a loud one would lower the sum.
        Assert.Equal(48 * each, rig.Left(rig.FramesRendered - 1), 4);
    }

    [Fact]
    public void One_clip_layers_four_times_at_most_and_its_oldest_layer_gives_way()
    {
        // A puck pinned on a rail: the same hit asked for on every step.
        using var rig = new MixRig(sources: 3);
        rig.Host.Audio.SetFloat("MasterVolume", -40f);
        var hit = MixRig.Constant(1.0);
        // Ten hits spread over three sources show that the limit counts layers of the clip, not of
        // a source. Ten frames are about 0.17 s, so no 1 s layer has ended by itself.
        for (int i = 0; i < 10; i++)
        {
            rig.Sources[i % 3].PlayOneShot(hit);
            rig.Frame();
        }
        // A second clip with the same samples is a clip of its own, so it adds a fifth voice
        // instead of replacing a layer.
        rig.Sources[0].PlayOneShot(MixRig.Constant(1.0));
        rig.Frame();

        Assert.Equal(SoftwareMixer.LayersPerClip + 1, rig.Recorder.Mixer.ActiveVoices);
        Assert.Equal(5 * 0.5f * MathF.Sqrt(0.5f) * 0.01f, rig.Left(rig.FramesRendered - 1), 4);
    }

    [Fact]
    public void Steady_frames_of_feeding_and_rendering_allocate_nothing()
    {
        using var rig = new MixRig(sources: 3);
        var loop = MixRig.Sine(0.1, 440, 0.3f);
        var hit = MixRig.Constant(0.05);
        rig.Sources[0].Clip = loop;
        rig.Sources[0].Loop = true;
        rig.Sources[0].Play();
        // The rig's own recorder stores its samples in a growing list, which would allocate, so a
        // second one that drops its blocks is measured.
        using var recorder = new SoundRecorder(rig.Host.Audio, _ => { });
        var frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                rig.Sources[1 + i % 2].PlayOneShot(hit, 0.5f, 1.5f, -0.5f);
                rig.Sources[0].Pan = i % 10 / 10f;
                // Changing pan on each frame and duck every 15 frames keeps the ramps at work
                // during the measurement.
                rig.Host.Audio.Master.Duck = i % 30 < 15 ? 1f : 0.3f;
                recorder.RenderFrame(frame);
            }
        }
        // A warm-up of the same length gets one-time allocations done before the count begins.
        Run(120);

        // Counts the bytes allocated by the current thread alone, so other threads can't disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(120);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Makes a change and times the ramp it starts: its length and the largest step between frames.</summary>
    private static (double Seconds, float LargestStep) Ramp(MixRig rig, Action change)
    {
        int from = rig.FramesRendered;
        // Needs at least one rendered frame and a steady level, because this sample stands for the
        // level before the change.
        float start = rig.Left(from - 1);
        change();
        // Far longer than the ramp, so the last frame holds the settled level.
        rig.Run(0.3);
        float end = rig.Left(rig.FramesRendered - 1);
        // The ramp begins at the first frame that leaves the old level by more than 0.00001 and
        // ends at the first one that close to the new level.
        int began = Enumerable.Range(from, rig.FramesRendered - from).First(f => Math.Abs(rig.Left(f) - start) > 1e-5f);
        int ended = Enumerable.Range(began, rig.FramesRendered - began).First(f => Math.Abs(rig.Left(f) - end) < 1e-5f);
        float step = 0f;
        // The first comparison reaches back to the frame before the change, so a jump right at the
        // change counts too.
        for (int f = from; f < rig.FramesRendered; f++)
        {
            step = Math.Max(step, Math.Abs(rig.Left(f) - rig.Left(f - 1)));
        }
        Assert.NotEqual(start, end, 3);
        return ((ended - began) / (double)MixFormat.SampleRate, step);
    }
}
