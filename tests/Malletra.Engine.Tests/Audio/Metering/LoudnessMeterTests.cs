using Malletra.Engine.Audio.Metering;

namespace Malletra.Engine.Tests.Audio.Metering;

/// <summary>The meter against the signals of EBU Tech 3341 (loudness and true peak), generated here at 48 kHz.</summary>
public class LoudnessMeterTests
{
    private const int Rate = 48_000;

    public static TheoryData<string, double> GatingCases => new()
    {
        // (level in dBFS, seconds) of a 1 kHz stereo sine, one after another.
        { "-23:20", -23.0 },
        { "-33:20", -33.0 },
        // The relative gate drops the quiet ends...
        { "-36:10 -23:60 -36:10", -23.0 },
        // ...and the absolute gate the near-silence.
        { "-72:10 -36:10 -23:60 -36:10 -72:10", -23.0 },
        { "-26:20 -20:20.1 -26:20", -23.0 },
    };

    [Theory]
    [MemberData(nameof(GatingCases))]
    public void Integrated_loudness_of_the_reference_tone_sequences_is_within_a_tenth_of_a_LU(string sequence, double expected)
    {
        var meter = new LoudnessMeter(Rate);
        long at = 0;
        foreach (var part in sequence.Split(' '))
        {
            var fields = part.Split(':');
            double level = double.Parse(fields[0], System.Globalization.CultureInfo.InvariantCulture);
            double seconds = double.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture);
            at = Tone(meter, at, 1000, Math.Pow(10, level / 20), seconds);
        }

        Assert.Equal(expected, meter.IntegratedLufs, 0.1);
    }

    [Fact]
    public void Momentary_and_short_term_loudness_of_a_steady_tone_read_its_level_and_silence_reads_nothing()
    {
        var meter = new LoudnessMeter(Rate);
        Assert.Equal(double.NegativeInfinity, meter.IntegratedLufs);

        Tone(meter, 0, 1000, Math.Pow(10, -23 / 20.0), 5);

        Assert.Equal(-23.0, meter.MomentaryLufs, 0.1);
        Assert.Equal(-23.0, meter.ShortTermLufs, 0.1);
        Assert.Equal(-23.0, meter.MaxMomentaryLufs, 0.1);
        // K-weighting lifts the highs by about 4 dB: a 10 kHz tone at the same level reads louder.
        var high = new LoudnessMeter(Rate);
        Tone(high, 0, 10_000, Math.Pow(10, -23 / 20.0), 3);
        Assert.InRange(high.IntegratedLufs, -20.0, -19.3);
    }

    [Fact]
    public void The_k_weighting_at_48_kHz_has_the_coefficients_bs_1770_lists()
    {
        var k = new KWeighting(Rate).Coefficients;

        double[] expected = [1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585, -1.99004745483398, 0.99007225036621];
        double[] actual = [k.B0, k.B1, k.B2, k.A1, k.A2, k.HighA1, k.HighA2];
        Assert.Equal(expected, actual, (a, b) => Math.Abs(a - b) < 1e-6);
    }

    public static TheoryData<double, double, double, double> TruePeakCases => new()
    {
        // Frequency, phase (degrees), true peak (dBTP), and the tolerance below it: Tech 3341 allows +0.2 / −0.4 dB.
        // A quarter of the sample rate at 45°: every sample is at −3 dB of the wave's crest.
        { Rate / 4.0, 45, 0.0, 0.4 },
        { Rate / 4.0, 45, -6.0, 0.4 },
        { 1000, 0, -6.0, 0.1 },
        { Rate / 6.0, 60, -1.0, 0.4 },
    };

    [Theory]
    [MemberData(nameof(TruePeakCases))]
    public void True_peak_finds_the_crest_between_samples(double hertz, double phaseDegrees, double dbtp, double below)
    {
        var meter = new LoudnessMeter(Rate);
        double amplitude = Math.Pow(10, dbtp / 20);
        var block = new float[2 * Rate];
        for (int i = 0; i < Rate; i++)
        {
            // Faded in over 20 ms: a sine switched on at full level rings in any low-pass.
            double fade = Math.Min(1, i / (0.02 * Rate));
            float s = (float)(fade * amplitude * Math.Sin(2 * Math.PI * hertz * i / Rate + phaseDegrees * Math.PI / 180));
            block[2 * i] = s;
            block[2 * i + 1] = s;
        }

        meter.Add(block);

        Assert.InRange(meter.TruePeakDbtp, dbtp - below, dbtp + 0.2);
        Assert.Equal(0, meter.FullScaleSamples);
    }

    [Fact]
    public void Samples_at_full_scale_are_counted()
    {
        var meter = new LoudnessMeter(Rate);
        meter.Add([0.5f, -1f, 1f, 0.99999f, 0.9f, 0f]);

        Assert.Equal(3, meter.FullScaleSamples);
        Assert.Equal(1f, meter.SamplePeak);
    }

    /// <summary>Feeds a stereo sine (the same on both channels) from sample <paramref name="at"/> on; returns where it ended.</summary>
    private static long Tone(LoudnessMeter meter, long at, double hertz, double amplitude, double seconds)
    {
        var block = new float[2 * 4800];
        long end = at + (long)Math.Round(seconds * Rate);
        while (at < end)
        {
            int frames = (int)Math.Min(4800, end - at);
            for (int i = 0; i < frames; i++)
            {
                float s = (float)(amplitude * Math.Sin(2 * Math.PI * hertz * (at + i) / Rate));
                block[2 * i] = s;
                block[2 * i + 1] = s;
            }
            meter.Add(block.AsSpan(0, 2 * frames));
            at += frames;
        }
        return at;
    }
}
