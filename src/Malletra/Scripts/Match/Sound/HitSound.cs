using System.Numerics;
using Malletra.Engine.Audio;
using Malletra.Utils;

namespace Malletra.Match.Sound;

/// <summary>
/// A knock of the puck from the impact itself: loudness and brightness follow the speed the two
/// closed at, smoothly from a graze to a strike at the puck's top speed; mallet, rail and goal post
/// each have their own pitch; the knock sits where it happened across the table.
/// </summary>
internal static class HitSound
{
    /// <summary>Slower than this the two merely rest against each other: no knock.</summary>
    public const float SilentBelow = 0.3f;

    /// <summary>How far from a goal post a rail hit still rings as the post.</summary>
    private const float PostReach = 0.3f;

    /// <summary>Loudness grows a little slower than the speed, so a touch is soft but not lost: a 2 units/s touch sits about 23 dB under a strike at the cap.</summary>
    private const float LoudnessCurve = 0.8f;

    /// <summary>A mallet sounds as one wherever it is struck; a rail rings as a goal post near the end of a mouth.</summary>
    public static HitMaterial MaterialOf(bool mallet, Vector2 point)
    {
        if (mallet)
        {
            return HitMaterial.Mallet;
        }
        bool nearPost = MathF.Abs(MathF.Abs(point.X) - TableGeometry.HalfLength) < PostReach
            && MathF.Abs(MathF.Abs(point.Y) - TableGeometry.MouthHalfWidth) < PostReach;
        return nearPost ? HitMaterial.Post : HitMaterial.Rail;
    }

    public static HitVoice For(float impactSpeed, float topSpeed, HitMaterial material, float x)
    {
        if (!(impactSpeed >= SilentBelow) || topSpeed <= 0f)
        {
            return default;
        }
        float force = Math.Clamp(impactSpeed / topSpeed, 0f, 1f);
        float gain = MathF.Pow(force, LoudnessCurve);
        // The hard take comes in as the hit hardens: its body and crack carry a strike.
        float hard = Smooth(force, 0.15f, 0.7f);
        float tone = material switch
        {
            HitMaterial.Mallet => 1.12f,
            HitMaterial.Post => 1.5f,
            _ => 0.8f,
        };
        float pitch = tone * (0.92f + (0.16f * force));
        float pan = 0.85f * Math.Clamp(x / TableGeometry.HalfLength, -1f, 1f);
        return new HitVoice(gain * (1f - hard), gain * hard, pitch, pan);
    }

    /// <summary>Plays <paramref name="voice"/> on <paramref name="source"/>: a take of each material at its share.</summary>
    public static void Play(AudioSource source, in HitVoice voice, AudioClip[] softTakes, AudioClip[] hardTakes)
    {
        if (voice.SoftGain > 0f)
        {
            source.PlayOneShot(softTakes.Random(), voice.SoftGain, voice.Pitch, voice.Pan);
        }
        if (voice.HardGain > 0f)
        {
            source.PlayOneShot(hardTakes.Random(), voice.HardGain, voice.Pitch, voice.Pan);
        }
    }

    private static float Smooth(float x, float from, float to)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
