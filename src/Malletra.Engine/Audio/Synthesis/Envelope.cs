using System.Runtime.CompilerServices;

namespace Malletra.Engine.Audio.Synthesis;

/// <summary>Amplitude shapes applied in place: ADSR, exponential decay and fades. Times are in seconds.</summary>
public static class Envelope
{
    /// <summary>
    /// The ADSR gain at <paramref name="time"/> of a note <paramref name="length"/> long: up to 1 over
    /// the attack, down to the sustain level over the decay, held, then to 0 over the release, which
    /// ends with the note.
    /// </summary>
    public static float Adsr(float time, float length, float attack, float decay, float sustain, float release)
    {
        float gain;
        if (time < attack)
        {
            gain = time / attack;
        }
        else if (time < attack + decay)
        {
            gain = 1f - (1f - sustain) * ((time - attack) / decay);
        }
        else
        {
            gain = sustain;
        }
        float releaseStart = length - release;
        if (time > releaseStart)
        {
            gain *= Math.Max(0f, (length - time) / release);
        }
        return gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ApplyAdsr(Span<float> buffer, float attack, float decay, float sustain, float release)
    {
        // The same curve as Adsr(), a stage at a time, without a division per sample.
        int count = buffer.Length;
        int attackSamples = Pcm.Samples(attack);
        int decaySamples = Pcm.Samples(decay);
        int attackEnd = Math.Min(count, attackSamples);
        int decayEnd = Math.Min(count, attackSamples + decaySamples);
        int releaseStart = Math.Max(0, count - Pcm.Samples(release));
        float gain = 0f;
        float step = attackSamples > 0 ? 1f / attackSamples : 0f;
        for (int i = 0; i < attackEnd; i++, gain += step)
        {
            buffer[i] *= gain;
        }
        gain = 1f;
        step = decaySamples > 0 ? (sustain - 1f) / decaySamples : 0f;
        for (int i = attackEnd; i < decayEnd; i++, gain += step)
        {
            buffer[i] *= gain;
        }
        for (int i = decayEnd; i < count; i++)
        {
            buffer[i] *= sustain;
        }
        float releaseStep = count > releaseStart ? 1f / (count - releaseStart) : 0f;
        float fade = 1f;
        for (int i = releaseStart; i < count; i++, fade -= releaseStep)
        {
            buffer[i] *= fade;
        }
    }

    /// <summary>A linear attack, then an exponential fall of 60 dB every <paramref name="decay60"/> seconds: a struck thing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ApplyExponential(Span<float> buffer, float attack, float decay60)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(decay60);
        int attackSamples = Math.Min(buffer.Length, Pcm.Samples(attack));
        for (int i = 0; i < attackSamples; i++)
        {
            buffer[i] *= i / (float)attackSamples;
        }
        float factor = MathF.Pow(10f, -3f / (decay60 * Pcm.SampleRate));
        float gain = 1f;
        for (int i = attackSamples; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
            gain *= factor;
        }
    }

    /// <summary>A raised-cosine fade from silence over the first <paramref name="seconds"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeIn(Span<float> buffer, float seconds)
    {
        int count = Math.Min(buffer.Length, Pcm.Samples(seconds));
        for (int i = 0; i < count; i++)
        {
            buffer[i] *= Curve(i / (float)count);
        }
    }

    /// <summary>A raised-cosine fade to silence over the last <paramref name="seconds"/>; the last sample is 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeOut(Span<float> buffer, float seconds)
    {
        int count = Math.Min(buffer.Length, Pcm.Samples(seconds));
        for (int i = 0; i < count; i++)
        {
            buffer[buffer.Length - 1 - i] *= Curve(i / (float)count);
        }
    }

    private static float Curve(float x) => 0.5f - 0.5f * MathF.Cos(x * MathF.PI);
}
