namespace Malletra.Engine.Audio.Metering;

/// <summary>
/// Estimates the peaks between samples, as a true-peak meter does (ITU-R BS.1770 Annex 2): the
/// signal is upsampled four times through a 48-tap polyphase low-pass (a Kaiser-windowed sinc,
/// 12 taps a phase) and the largest of the four values is the peak around the sample. One
/// filter per channel; it keeps the last 12 samples, so it runs on a stream block by block.
/// </summary>
public sealed class TruePeakFilter
{
    public const int Factor = 4;
    public const int TapsPerPhase = 12;

    /// <summary>How many input samples the estimate trails the sample just pushed by.</summary>
    public const int Delay = TapsPerPhase / 2;

    private static readonly float[] Coefficients = Design();

    private readonly float[] _history = new float[TapsPerPhase * 2];
    private int _at;

    /// <summary>Takes the next sample; returns the largest magnitude of the four upsampled values that end with it.</summary>
    public float Push(float sample)
    {
        _at = _at == 0 ? TapsPerPhase - 1 : _at - 1;
        // Mirrored, so the newest TapsPerPhase samples lie in one run from _at.
        _history[_at] = sample;
        _history[_at + TapsPerPhase] = sample;
        var recent = _history.AsSpan(_at, TapsPerPhase);
        float peak = 0f;
        for (int phase = 0; phase < Factor; phase++)
        {
            float sum = 0f;
            for (int k = 0; k < TapsPerPhase; k++)
            {
                sum += recent[k] * Coefficients[k * Factor + phase];
            }
            peak = Math.Max(peak, Math.Abs(sum));
        }
        return peak;
    }

    public void Reset()
    {
        Array.Clear(_history);
        _at = 0;
    }

    private static float[] Design()
    {
        const int Taps = TapsPerPhase * Factor;
        const double Beta = 7.0;
        var taps = new float[Taps];
        double centre = (Taps - 1) / 2.0;
        for (int n = 0; n < Taps; n++)
        {
            // Cut at the original Nyquist, with unit gain on each phase.
            double t = (n - centre) / Factor;
            double sinc = t == 0 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
            double r = (n - centre) / centre;
            double window = BesselI0(Beta * Math.Sqrt(Math.Max(0, 1 - r * r))) / BesselI0(Beta);
            taps[n] = (float)(sinc * window);
        }
        return taps;
    }

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1;
        for (int k = 1; k < 30; k++)
        {
            term *= x / (2 * k) * (x / (2 * k));
            sum += term;
        }
        return sum;
    }
}
