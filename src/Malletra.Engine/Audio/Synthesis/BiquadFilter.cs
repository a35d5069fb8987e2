/*
 * Filters samples one at a time through five coefficients and two state values. The static
 * factories start from a zeroed struct and call the matching Set method, which turns frequency and
 * Q into coefficients through Prepare and Set. Next advances the state, and Process runs Next over
 * a buffer, so consecutive blocks join without a seam.
 */
using System.Runtime.CompilerServices;

namespace Malletra.Engine.Audio.Synthesis;

/// <summary>
/// A second-order filter (the audio-EQ cookbook's low-pass, high-pass and band-pass). Retuning keeps
/// the state, so a sweep has no clicks. A copy carries its own state.
/// </summary>
public struct BiquadFilter
{
    public const double Butterworth = 0.70710678118654752;

    /// <summary>
    /// Coefficients, already divided by a0. Set replaces only these and leaves _z1 and _z2 as they
    /// are.
    /// </summary>
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public static BiquadFilter LowPass(double cutoff, double q = Butterworth)
    {
        var filter = default(BiquadFilter);
        filter.SetLowPass(cutoff, q);
        return filter;
    }

    public static BiquadFilter HighPass(double cutoff, double q = Butterworth)
    {
        var filter = default(BiquadFilter);
        filter.SetHighPass(cutoff, q);
        return filter;
    }

    /// <summary>A band around <paramref name="center"/> with a gain of 1 at its centre; a higher Q is narrower.</summary>
    public static BiquadFilter BandPass(double center, double q)
    {
        var filter = default(BiquadFilter);
        filter.SetBandPass(center, q);
        return filter;
    }

    public void SetLowPass(double cutoff, double q = Butterworth)
    {
        var (cos, alpha) = Prepare(cutoff, q);
        // At 0 Hz numerator and denominator both sum to 2 - 2cos, so the passband gain is 1. With
        // the default Q and a cutoff at a quarter of the sample rate, cos is 0 and alpha 0.7071,
        // giving b0 = 0.5 / 1.7071 = 0.2929.
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double cutoff, double q = Butterworth)
    {
        var (cos, alpha) = Prepare(cutoff, q);
        // The numerator sums to zero, so a constant input dies away.
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetBandPass(double center, double q)
    {
        var (cos, alpha) = Prepare(center, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float input)
    {
        float output = _b0 * input + _z1;
        // Transposed direct form II: _z1 must take the old _z2 before the next line overwrites it.
        _z1 = _b1 * input - _a1 * output + _z2;
        _z2 = _b2 * input - _a2 * output;
        return output;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = Next(buffer[i]);
        }
    }

    private static (double Cos, double Alpha) Prepare(double frequency, double q)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(q);
        // Kept below half the sample rate, so the sine stays positive and a0 = 1 + alpha stays
        // above 1, safe to divide by.
        double clamped = Math.Clamp(frequency, 1.0, Pcm.SampleRate * 0.49);
        double w0 = 2 * Math.PI * clamped / Pcm.SampleRate;
        return (Math.Cos(w0), Math.Sin(w0) / (2 * q));
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = (float)(b2 / a0);
        _a1 = (float)(a1 / a0);
        _a2 = (float)(a2 / a0);
    }
}
