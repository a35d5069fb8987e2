namespace Malletra.Engine.Audio;

/// <summary>A clip played once over a source: its own gain, playback rate (pitch) and pan, on top of the source's.</summary>
/// <param name="Gain">Linear, 0 to 1, times the source's volume.</param>
/// <param name="Pitch">A playback-rate factor: 2 plays an octave up and half as long.</param>
/// <param name="Pan">−1 all left, 0 centre, +1 all right.</param>
public readonly record struct OneShot(AudioClip Clip, float Gain, float Pitch, float Pan)
{
    public const float LowestPitch = 0.125f;
    public const float HighestPitch = 8f;

    /// <summary>The same play with each value held to its range (NaN gives the neutral value).</summary>
    public OneShot Clamped() => this with
    {
        Gain = float.IsNaN(Gain) ? 0f : Math.Clamp(Gain, 0f, 1f),
        Pitch = float.IsNaN(Pitch) ? 1f : Math.Clamp(Pitch, LowestPitch, HighestPitch),
        Pan = ClampPan(Pan),
    };

    internal static float ClampPan(float pan) => float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f);
}
