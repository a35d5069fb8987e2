namespace Malletra.Engine.Audio;

/// <summary>
/// A bus of the mixer. Its volume is an exposed parameter in decibels; a source that plays through
/// a group is scaled by the gains of the group and of every parent up to Master.
/// </summary>
public sealed class AudioMixerGroup
{
    private float _decibels;
    private float _duck = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string volumeParameter)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        VolumeParameter = volumeParameter;
        Gain = 1f;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The group this one feeds; null for Master.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The name under which the mixer exposes this group's volume, such as "MusicVolume".</summary>
    public string VolumeParameter { get; }

    /// <summary>The group's own volume, in decibels.</summary>
    public float VolumeDecibels
    {
        get => _decibels;
        internal set
        {
            _decibels = value;
            Gain = AudioMixer.DecibelsToGain(value);
        }
    }

    /// <summary>The linear gain of this group alone.</summary>
    public float Gain { get; private set; }

    /// <summary>
    /// A gain on top of the volume, for a quiet moment such as a pause: 1 leaves the group as it is.
    /// Unlike the volume it is no setting, so nothing saves it.
    /// </summary>
    public float Duck
    {
        get => _duck;
        set => _duck = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The gain of this group times those of its parents, ducks included.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            for (var group = this; group is not null; group = group.Parent)
            {
                gain *= group.Gain * group._duck;
            }
            return gain;
        }
    }

    public override string ToString() => Name;
}
