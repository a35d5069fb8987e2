using Malletra.Engine.Diagnostics;

namespace Malletra.Engine.Audio;

/// <summary>
/// The host's mixer: the groups Master, Music and Effects (both children of Master), their volumes
/// exposed as parameters in decibels ("MasterVolume", "MusicVolume", "EffectsVolume", 0 dB at
/// first), and the live sources, which the audio backend walks every frame.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>At or below this, a volume is silence.</summary>
    public const float SilenceDecibels = -80f;

    /// <summary>The loudest a volume parameter goes: a boost of 10×.</summary>
    public const float MaximumDecibels = 20f;

    private readonly AudioMixerGroup[] _groups;
    private readonly List<AudioSource> _sources = new();

    internal AudioMixer()
    {
        Master = new AudioMixerGroup(this, "Master", null, "MasterVolume");
        Music = new AudioMixerGroup(this, "Music", Master, "MusicVolume");
        Effects = new AudioMixerGroup(this, "Effects", Master, "EffectsVolume");
        _groups = [Master, Music, Effects];
    }

    /// <summary>Raised when a source comes to life, before it plays anything.</summary>
    public event Action<AudioSource>? SourceAdded;

    /// <summary>Raised when a source is destroyed: whatever it played should stop.</summary>
    public event Action<AudioSource>? SourceRemoved;

    internal int ListenerCount => Subscribers.Count(SourceAdded) + Subscribers.Count(SourceRemoved);

    public AudioMixerGroup Master { get; }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Effects { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>The live sources, in the order they were created.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>10^(dB/20); anything at or below <see cref="SilenceDecibels"/> (and NaN) is 0.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels > SilenceDecibels ? MathF.Pow(10f, decibels / 20f) : 0f;

    /// <summary>20·log10(gain), with silence for a gain of 0 or less.</summary>
    public static float GainToDecibels(float gain) =>
        gain > 0f ? Math.Max(SilenceDecibels, 20f * MathF.Log10(gain)) : SilenceDecibels;

    /// <summary>Reads an exposed parameter; false, with 0, when no parameter has that name.</summary>
    public bool TryGetFloat(string name, out float value)
    {
        var group = FindByParameter(name);
        value = group?.VolumeDecibels ?? 0f;
        return group is not null;
    }

    /// <summary>
    /// Sets an exposed parameter, clamped to [<see cref="SilenceDecibels"/>, <see cref="MaximumDecibels"/>]
    /// (NaN is silence); an unknown name changes nothing and returns false.
    /// </summary>
    public bool SetFloat(string name, float value)
    {
        var group = FindByParameter(name);
        if (group is null)
        {
            return false;
        }
        group.VolumeDecibels = float.IsNaN(value) ? SilenceDecibels : Math.Clamp(value, SilenceDecibels, MaximumDecibels);
        return true;
    }

    /// <summary>The group with that name (such as "Music"), or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var group in _groups)
        {
            if (string.Equals(group.Name, name, StringComparison.Ordinal))
            {
                return group;
            }
        }
        return null;
    }

    internal void Register(AudioSource source)
    {
        _sources.Add(source);
        SourceAdded?.Invoke(source);
    }

    internal void Unregister(AudioSource source)
    {
        if (_sources.Remove(source))
        {
            SourceRemoved?.Invoke(source);
        }
    }

    private AudioMixerGroup? FindByParameter(string name)
    {
        foreach (var group in _groups)
        {
            if (string.Equals(group.VolumeParameter, name, StringComparison.Ordinal))
            {
                return group;
            }
        }
        return null;
    }
}
