namespace Malletra.Engine.Audio.Mixing;

/// <summary>
/// One instruction from the frame loop to the render. Voices and owners are numbers the frame loop
/// hands out, so it never needs to know which slot of the pool a voice sits in.
/// </summary>
public readonly record struct MixCommand
{
    public MixCommandKind Kind { get; init; }

    public int Voice { get; init; }

    public int Owner { get; init; }

    public AudioClip? Clip { get; init; }

    /// <summary>Index of the voice's group in <see cref="AudioMixer.Groups"/>.</summary>
    public int Group { get; init; }

    /// <summary>The owner's volume.</summary>
    public float Volume { get; init; }

    /// <summary>The voice's own gain on top of the owner's volume (a one-shot's).</summary>
    public float Gain { get; init; }

    public float Pitch { get; init; }

    public float Pan { get; init; }

    public bool Loop { get; init; }

    /// <summary>A one-shot rather than a source's main clip: one clip layers at most <see cref="SoftwareMixer.LayersPerClip"/> times.</summary>
    public bool IsOneShot { get; init; }
}
