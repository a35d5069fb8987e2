/*
 * Checks the building blocks of generated sound: oscillators, filters, noise, envelopes and the
 * sample-buffer helpers. Each test fills a mono float buffer, processes it in place and compares
 * measurements such as peak, mean, RMS or cycle count with values known from the mathematics. The
 * buffers hold 44,100 samples a second, which the sample counts written into the tests rely on.
 * Filters and oscillators carry state from one call to the next, so each measurement starts with
 * new ones.
 */
using Malletra.Engine.Audio.Synthesis;

namespace Malletra.Engine.Tests.Audio;

public class SynthesisTests
{
    [Theory]
    [InlineData(Waveform.Sine, 441.0)]
    [InlineData(Waveform.Square, 441.0)]
    [InlineData(Waveform.Saw, 441.0)]
    [InlineData(Waveform.Triangle, 441.0)]
    [InlineData(Waveform.Saw, 3000.0)]
    [InlineData(Waveform.Square, 55.0)]
    public void An_oscillator_runs_at_its_frequency_between_minus_one_and_one_without_dc(Waveform waveform, double hz)
    {
        // One second long, so the number of cycles counted is the frequency in hertz, give or take
        // one cut off at the ends.
        var buffer = Pcm.Allocate(1.0);
        var oscillator = new Oscillator(waveform, 0.1);
        // Equal start and end frequencies hold the pitch steady.
        oscillator.Add(buffer, hz, hz, 1f);

        Assert.InRange(Cycles(buffer), hz - 1, hz + 1);
        // Band-limited edges round off a little at high notes.
        Assert.InRange(Pcm.Peak(buffer), 0.85f, 1.1f);
        Assert.InRange(Pcm.Mean(buffer), -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(200.0, 800.0)]
    [InlineData(1200.0, 300.0)]
    public void A_sweep_glides_exponentially_so_it_holds_the_log_mean_number_of_cycles(double start, double end)
    {
        var buffer = Pcm.Allocate(1.0);
        var oscillator = new Oscillator(Waveform.Sine);
        oscillator.Add(buffer, start, end, 1f);

        // From 200 to 800 Hz this is 600 / ln 4 ≈ 433 cycles, and from 1,200 to 300 Hz about 649.
        // A linear glide would give 500 and 750, well outside the tolerance.
        double expected = (end - start) / Math.Log(end / start);
        Assert.InRange(Cycles(buffer), expected - 2, expected + 2);
        // The first tenth runs near the start frequency, the last near the end one.
        Assert.InRange(Cycles(buffer.AsSpan(0, 4410)) * 10, start * 0.85, start * 1.2);
        Assert.InRange(Cycles(buffer.AsSpan(buffer.Length - 4410)) * 10, end * 0.85, end * 1.2);
    }

    /// <summary>
    /// The limits follow the slopes. Three octaves past the cutoff a second-order filter leaves
    /// about 1/64, while a one-pole filter still leaves about a tenth one decade past it, hence the
    /// wider 0.15.
    /// </summary>
    [Theory]
    [InlineData("biquad low-pass", 100.0, 0.9, 1.05)]
    [InlineData("biquad low-pass", 1000.0, 0.65, 0.76)]
    [InlineData("biquad low-pass", 8000.0, 0.0, 0.02)]
    [InlineData("biquad high-pass", 100.0, 0.0, 0.02)]
    [InlineData("biquad high-pass", 8000.0, 0.95, 1.05)]
    [InlineData("biquad band-pass", 1000.0, 0.95, 1.02)]
    [InlineData("biquad band-pass", 250.0, 0.0, 0.2)]
    [InlineData("biquad band-pass", 4000.0, 0.0, 0.2)]
    [InlineData("one-pole low-pass", 100.0, 0.97, 1.01)]
    [InlineData("one-pole low-pass", 10000.0, 0.0, 0.15)]
    [InlineData("one-pole high-pass", 100.0, 0.0, 0.15)]
    [InlineData("one-pole high-pass", 10000.0, 0.9, 1.01)]
    public void Filters_at_1_khz_pass_and_cut_the_right_frequencies(string filter, double hz, double minGain, double maxGain)
    {
        var buffer = Pcm.Allocate(0.5);
        var oscillator = new Oscillator(Waveform.Sine);
        oscillator.Add(buffer, hz, hz, 1f);
        // Taken over the same second half as the reading after the filter, so the ratio of the two
        // is the filter's gain alone.
        float before = Pcm.Rms(buffer.AsSpan(buffer.Length / 2));

        switch (filter)
        {
            case "biquad low-pass":
                var lowPass = BiquadFilter.LowPass(1000);
                lowPass.Process(buffer);
                break;
            case "biquad high-pass":
                var highPass = BiquadFilter.HighPass(1000);
                highPass.Process(buffer);
                break;
            case "biquad band-pass":
                var bandPass = BiquadFilter.BandPass(1000, 2);
                bandPass.Process(buffer);
                break;
            case "one-pole low-pass":
                var gentleLow = OnePoleFilter.LowPass(1000);
                gentleLow.Process(buffer);
                break;
            // Stands for the one-pole high-pass, but also catches any unknown name, so a new
            // filter needs a case of its own above.
            default:
                var gentleHigh = OnePoleFilter.HighPass(1000);
                gentleHigh.Process(buffer);
                break;
        }

        // Measured once the filter has settled.
        double gain = Pcm.Rms(buffer.AsSpan(buffer.Length / 2)) / before;
        Assert.InRange(gain, minGain, maxGain);
    }

    [Fact]
    public void Retuning_a_filter_keeps_its_state_so_a_sweep_has_no_click()
    {
        var buffer = Pcm.Allocate(0.2);
        var tone = new Oscillator(Waveform.Sine);
        tone.Add(buffer, 500, 500, 1f);
        var filter = BiquadFilter.LowPass(2000);
        float largestStep = 0f;
        float previous = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            if (i % 32 == 0)
            {
                // The cutoff starts at 1,000 Hz, rises to 2,000 and falls to about 50 by the end,
                // so it sweeps right across the 500 Hz tone.
                filter.SetLowPass(1000 + 1000 * Math.Sin(i / 2000.0));
            }
            float output = filter.Next(buffer[i]);
            // Keeps the largest move between neighbouring outputs. The check has a lower limit
            // too, so a filter that let nothing through would fail as well.
            largestStep = Math.Max(largestStep, Math.Abs(output - previous));
            previous = output;
        }

        // A 500 Hz sine of amplitude 1 moves at most 2π·500/44100 ≈ 0.071 a sample.
        Assert.InRange(largestStep, 0.05f, 0.09f);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_different_for_another()
    {
        // Builds a new generator on each call, so two renderings with one seed both start at the
        // beginning of its sequence.
        float[] Render(int seed, NoiseColor color)
        {
            var buffer = new float[2048];
            new Noise(seed).Add(buffer, color, 1f);
            return buffer;
        }

        foreach (var color in Enum.GetValues<NoiseColor>())
        {
            Assert.Equal(Render(5, color), Render(5, color));
            Assert.NotEqual(Render(5, color), Render(6, color));
        }
        // Zero gets its own check, as it must not fall together with the seed next to it.
        Assert.NotEqual(Render(0, NoiseColor.White), Render(1, NoiseColor.White));
    }

    [Fact]
    public void Noise_colours_tilt_from_white_through_pink_to_brown()
    {
        // Divides the RMS level below about 200 Hz by that above about 5,000 Hz; the larger the
        // result, the darker the noise.
        double LowToHigh(NoiseColor color)
        {
            var low = Pcm.Allocate(2.0);
            new Noise(11).Add(low, color, 1f);
            // Copied before the low-pass runs, because filtering overwrites the buffer and both
            // filters need the same noise.
            var high = (float[])low.Clone();
            var lowPass = BiquadFilter.LowPass(200);
            lowPass.Process(low);
            var highPass = BiquadFilter.HighPass(5000);
            highPass.Process(high);
            return Pcm.Rms(low) / Pcm.Rms(high);
        }

        var white = Pcm.Allocate(2.0);
        var random = new Noise(3);
        random.Add(white, NoiseColor.White, 1f);
        // Among 88,200 samples some come very close to full scale, yet none may pass it.
        Assert.InRange(Pcm.Peak(white), 0.99f, 1f);
        Assert.InRange(Pcm.Mean(white), -0.005f, 0.005f);

        double whiteTilt = LowToHigh(NoiseColor.White);
        double pinkTilt = LowToHigh(NoiseColor.Pink);
        double brownTilt = LowToHigh(NoiseColor.Brown);
        // White: as much energy in each hertz, so about √(200 / 17 000).
        Assert.InRange(whiteTilt, 0.08, 0.15);
        // The two limits build on each other: with white near 0.11, pink has to exceed about 0.43
        // and brown twice whatever pink gives.
        Assert.True(pinkTilt > 4 * whiteTilt, $"pink {pinkTilt} against white {whiteTilt}");
        Assert.True(brownTilt > 2 * pinkTilt, $"brown {brownTilt} against pink {pinkTilt}");
    }

    /// <summary>
    /// The first case has room for all its stages. In the second, attack and decay need 0.5 s of a
    /// 0.4 s sound, so the stages overlap its end; the third has an attack of zero.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.1f, 0.6f, 0.2f, 1.0f)]
    [InlineData(0.2f, 0.3f, 0.4f, 0.3f, 0.4f)]
    [InlineData(0f, 0.05f, 1f, 0.1f, 0.5f)]
    public void Applying_an_adsr_follows_the_closed_form_curve(float attack, float decay, float sustain, float release, float length)
    {
        var buffer = Pcm.Allocate(length);
        // With every sample at 1, the buffer afterwards holds the envelope itself.
        Array.Fill(buffer, 1f);
        Envelope.ApplyAdsr(buffer, attack, decay, sustain, release);

        // Compares every 97th sample, about 450 in a second, which is enough to follow the curve
        // through all its stages.
        for (int i = 0; i < buffer.Length; i += 97)
        {
            float expected = Envelope.Adsr(i / (float)Pcm.SampleRate, length, attack, decay, sustain, release);
            Assert.Equal(expected, buffer[i], 0.002f);
        }
        // Checked by itself, since the stride above can miss the last sample.
        Assert.InRange(buffer[^1], 0f, 0.001f);
    }

    [Fact]
    public void An_exponential_envelope_falls_60_db_in_its_decay_time()
    {
        var buffer = Pcm.Allocate(0.5);
        Array.Fill(buffer, 1f);
        Envelope.ApplyExponential(buffer, 0.01f, 0.2f);

        Assert.Equal(0f, buffer[0]);
        // Halfway through the 10 ms attack the level is half, so the rise is linear.
        Assert.Equal(0.5f, buffer[Pcm.Samples(0.005)], 0.01f);
        Assert.Equal(1f, buffer[Pcm.Samples(0.01)], 0.001f);
        // The decay starts where the attack ends, so its 0.2 s are over at 0.21 s; 60 dB down is a
        // factor of 0.001.
        Assert.Equal(0.001f, buffer[Pcm.Samples(0.21)], 0.0001f);
    }

    [Fact]
    public void Fades_reach_silence_at_the_ends_and_leave_the_middle_alone()
    {
        var buffer = Pcm.Allocate(0.1);
        Array.Fill(buffer, 0.8f);
        Envelope.FadeIn(buffer, 0.01f);
        Envelope.FadeOut(buffer, 0.02f);

        Assert.Equal(0f, buffer[0]);
        Assert.Equal(0f, buffer[^1]);
        // The middle of the 10 ms fade, so half of 0.8.
        Assert.Equal(0.4f, buffer[Pcm.Samples(0.005)], 0.01f);
        // Compared without a tolerance: between the fades, from 10 to 80 ms, the samples must not
        // be scaled at all.
        Assert.All(buffer[Pcm.Samples(0.01)..Pcm.Samples(0.08)], s => Assert.Equal(0.8f, s));
        Assert.True(buffer[Pcm.Samples(0.002)] < buffer[Pcm.Samples(0.004)]);
    }

    [Fact]
    public void Levelling_sets_the_peak_removes_dc_and_leaves_silence_silent()
    {
        // The mean is 0.2, so removing it leaves 0.1, 0.3, −0.1 and −0.3. The peak is then 0.3,
        // and levelling to 0.9 multiplies everything by three.
        var buffer = new float[] { 0.3f, 0.5f, 0.1f, -0.1f };
        Pcm.RemoveDc(buffer);
        Assert.Equal(0f, Pcm.Mean(buffer), 0.000001f);

        Pcm.NormalizePeak(buffer, 0.9f);
        Assert.Equal(0.9f, Pcm.Peak(buffer), 0.000001f);
        Assert.Equal([0.3f, 0.9f, -0.3f, -0.9f], buffer.Select(s => MathF.Round(s, 4)));

        var silence = new float[16];
        // Silence has a peak of zero, so no gain can reach the target; the buffer has to stay at
        // zero rather than turn into NaN.
        Pcm.NormalizePeak(silence, 0.9f);
        Assert.All(silence, s => Assert.Equal(0f, s));
        // An empty buffer has no samples to average, and its level counts as zero.
        Assert.Equal(0f, Pcm.Rms([]));
    }

    [Fact]
    public void Soft_clipping_keeps_full_scale_and_squeezes_only_towards_it()
    {
        var buffer = new float[] { -1f, -0.5f, 0f, 0.1f, 0.5f, 1f };
        Pcm.SoftClip(buffer, 2f);

        Assert.Equal(-1f, buffer[0], 0.00001f);
        Assert.Equal(1f, buffer[^1], 0.00001f);
        Assert.Equal(0f, buffer[2]);
        // Quiet parts come up, the order stays.
        Assert.True(buffer[3] > 0.1f && buffer[4] > 0.5f);
        // The input rises from sample to sample, so equality with its sorted copy proves that the
        // clipping kept the order.
        Assert.Equal(buffer.Order(), buffer);
    }

    [Fact]
    public void A_loop_runs_from_its_last_sample_into_its_first_as_the_rendering_ran_on()
    {
        // A tone whose period does not divide the loop: cut plainly, it would jump at the seam.
        int crossfade = Pcm.Samples(0.1);
        // One second of loop plus the 0.1 s that is folded into its start.
        var rendered = Pcm.Allocate(1.1);
        var tone = new Oscillator(Waveform.Sine);
        tone.Add(rendered, 97.3, 97.3, 0.8f);
        // The jump a plain cut would make. After one second the tone is 97.3 periods along, so it
        // stands near 0.76 while the first sample is 0.
        float plainJump = Math.Abs(rendered[0] - rendered[rendered.Length - crossfade - 1]);

        var loop = Pcm.Loop(rendered, crossfade);

        Assert.Equal(rendered.Length - crossfade, loop.Length);
        Assert.True(plainJump > 0.1f, $"the plain cut jumps by {plainJump}");
        // The step over the seam has to equal the one the rendering makes at the same place, so
        // the loop's first sample is the rendering's next one.
        Assert.Equal(rendered[loop.Length] - rendered[loop.Length - 1], loop[0] - loop[^1], 0.00001f);
        // One sample further the crossfade already mixes in a little of the start, hence the
        // looser tolerance.
        Assert.Equal(rendered[loop.Length + 1] - rendered[loop.Length], loop[1] - loop[0], 0.001f);
        // Past the crossfade, the loop is the rendering itself.
        Assert.Equal(rendered[crossfade..loop.Length], loop[crossfade..]);
    }

    /// <summary>Upward zero crossings: one a cycle.</summary>
    private static double Cycles(ReadOnlySpan<float> buffer)
    {
        // Counts a step from below zero to zero or above, so a sample of exactly zero in the
        // middle of a crossing isn't counted twice. A buffer that begins at zero doesn't count its
        // first rise.
        int count = 0;
        for (int i = 1; i < buffer.Length; i++)
        {
            if (buffer[i - 1] < 0f && buffer[i] >= 0f)
            {
                count++;
            }
        }
        return count;
    }
}
