using System.Runtime.CompilerServices;

namespace Malletra.Engine.Audio.Synthesis;

/// <summary>Buffers of mono float PCM at <see cref="SampleRate"/>: sizing, mixing, measuring, levelling, looping.</summary>
public static class Pcm
{
    public const int SampleRate = 44_100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static float[] Allocate(double seconds) => new float[Samples(seconds)];

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into the start of <paramref name="target"/>; slice the target to mix at an offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(Span<float> target, ReadOnlySpan<float> source, float gain = 1f)
    {
        int count = Math.Min(target.Length, source.Length);
        for (int i = 0; i < count; i++)
        {
            target[i] += source[i] * gain;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(Span<float> buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float peak = 0f;
        foreach (float sample in buffer)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }
        return peak;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.IsEmpty)
        {
            return 0f;
        }
        double sum = 0;
        foreach (float sample in buffer)
        {
            sum += sample * (double)sample;
        }
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Mean(ReadOnlySpan<float> buffer)
    {
        if (buffer.IsEmpty)
        {
            return 0f;
        }
        double sum = 0;
        foreach (float sample in buffer)
        {
            sum += sample;
        }
        return (float)(sum / buffer.Length);
    }

    /// <summary>Subtracts the mean, so the buffer carries no DC offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(Span<float> buffer)
    {
        float mean = Mean(buffer);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] -= mean;
        }
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>; silence stays silent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void NormalizePeak(Span<float> buffer, float peak)
    {
        float current = Peak(buffer);
        if (current > 0f)
        {
            Scale(buffer, peak / current);
        }
    }

    /// <summary>A tanh saturation that keeps full scale at full scale: warmth and grit, and no hard clipping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(Span<float> buffer, float drive)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(drive);
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
        }
    }

    /// <summary>
    /// Makes a seamless loop of a rendering <paramref name="crossfade"/> samples longer than the loop:
    /// the extra tail fades out over the head while the head fades in (equal power, for uncorrelated
    /// material), so the last sample runs on into the first exactly as the rendering ran on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Loop(ReadOnlySpan<float> rendered, int crossfade)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(crossfade);
        int length = rendered.Length - crossfade;
        ArgumentOutOfRangeException.ThrowIfLessThan(length, crossfade, nameof(crossfade));
        var loop = rendered[..length].ToArray();
        for (int i = 0; i < crossfade; i++)
        {
            float x = (float)i / crossfade * MathF.PI / 2f;
            loop[i] = rendered[i] * MathF.Sin(x) + rendered[length + i] * MathF.Cos(x);
        }
        return loop;
    }
}
