using Malletra.Engine.Audio.Synthesis;

namespace Malletra.Sounds;

/// <summary>The last steps every one-shot goes through: no DC, no click at either end, a set peak.</summary>
internal static class SoundFinish
{
    public const float Peak = 0.9f;

    public static float[] Finish(float[] samples, float fadeIn, float fadeOut, float peak = Peak)
    {
        var dcBlocker = OnePoleFilter.HighPass(20);
        dcBlocker.Process(samples);
        Pcm.RemoveDc(samples);
        Envelope.FadeIn(samples, fadeIn);
        Envelope.FadeOut(samples, fadeOut);
        Pcm.NormalizePeak(samples, peak);
        return samples;
    }

    /// <summary>Smoothstep from 0 at <paramref name="from"/> to 1 at <paramref name="to"/>.</summary>
    public static float Smooth(float x, float from, float to)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
