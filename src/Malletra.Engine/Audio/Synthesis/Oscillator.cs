using System.Runtime.CompilerServices;

namespace Malletra.Engine.Audio.Synthesis;

/// <summary>
/// A phase-accumulating oscillator. Square and saw are band-limited at their edges (PolyBLEP), so
/// high notes do not alias into a whine. A copy carries its own phase.
/// </summary>
public struct Oscillator
{
    private const double SecondsPerSample = 1.0 / Pcm.SampleRate;

    private double _phase;

    public Oscillator(Waveform waveform, double phase = 0)
    {
        Waveform = waveform;
        _phase = phase - Math.Floor(phase);
    }

    public Waveform Waveform { get; }

    /// <summary>Where in the cycle the next sample falls, from 0 to 1.</summary>
    public readonly double Phase => _phase;

    /// <summary>The next sample at <paramref name="frequency"/> hertz, between -1 and 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(double frequency)
    {
        double step = frequency * SecondsPerSample;
        float value = Sample(Waveform, _phase, step);
        _phase += step;
        if (_phase >= 1.0 || _phase < 0.0)
        {
            // Once a cycle, not every sample: the floor is what costs.
            _phase -= Math.Floor(_phase);
        }
        return value;
    }

    /// <summary>Adds a tone that glides exponentially from <paramref name="startHz"/> to <paramref name="endHz"/> over the buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(Span<float> target, double startHz, double endHz, float amplitude)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(startHz);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(endHz);
        if (target.IsEmpty)
        {
            return;
        }
        double ratio = Math.Pow(endHz / startHz, 1.0 / target.Length);
        double frequency = startHz;
        for (int i = 0; i < target.Length; i++)
        {
            target[i] += amplitude * Next(frequency);
            frequency *= ratio;
        }
    }

    /// <summary>One sample of a waveform at phase <paramref name="t"/> (0 to 1) when the phase moves by <paramref name="step"/> a sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sample(Waveform waveform, double t, double step)
    {
        switch (waveform)
        {
            case Waveform.Sine:
                return MathF.Sin((float)(t * (2 * Math.PI)));
            case Waveform.Square:
                double half = t + 0.5;
                half -= Math.Floor(half);
                return (float)((t < 0.5 ? 1.0 : -1.0) + Blep(t, step) - Blep(half, step));
            case Waveform.Saw:
                return (float)(2.0 * t - 1.0 - Blep(t, step));
            case Waveform.Triangle:
                return (float)(1.0 - 4.0 * Math.Abs(t - 0.5));
            default:
                throw new ArgumentOutOfRangeException(nameof(waveform), waveform, null);
        }
    }

    // Smooths the jump of a discontinuity over the samples either side of it.
    private static double Blep(double t, double step)
    {
        if (t < step)
        {
            t /= step;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - step)
        {
            t = (t - 1.0) / step;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }
}
