using Malletra.Engine.Objects;
using Malletra.Engine.Timing;

namespace Malletra.Engine.Audio;

/// <summary>
/// A sound emitter of a scene: one clip that plays from the start or loops, plus one-shots layered
/// over it. A live source is registered with the host's mixer (from its creation hook to its
/// destruction), and the audio backend mirrors its state every frame; without a device it stays silent.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pan;
    private double _startedAt = double.NegativeInfinity;
    private AudioMixerGroup? _group;
    private bool _groupAssigned;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Starts playing the clip when the scene comes up.</summary>
    public bool PlayOnCreate { get; set; }

    /// <summary>Linear gain from 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the main clip sits: −1 all left, 0 centre (the default), +1 all right.</summary>
    public float Pan
    {
        get => _pan;
        set => _pan = OneShot.ClampPan(value);
    }

    /// <summary>
    /// The mixer group this source plays through. Unless a scene sets it, that is the mixer's
    /// Effects group; null sends the source straight to Master.
    /// </summary>
    public AudioMixerGroup? Group
    {
        get => _groupAssigned ? _group : Service<AudioMixer>().Effects;
        set
        {
            _group = value;
            _groupAssigned = true;
        }
    }

    /// <summary>What reaches the speakers: <see cref="Volume"/> times the gains of the group and its parents.</summary>
    public float EffectiveGain => Volume * (Group ?? Service<AudioMixer>().Master).EffectiveGain;

    /// <summary>Bumped on every start from the beginning, so the backend can tell a restart from a running sound.</summary>
    public int PlayCount { get; private set; }

    /// <summary>One-shots asked for and not yet taken by the backend (the latest few, with no backend to take them).</summary>
    public OneShotQueue PendingOneShots { get; } = new();

    public int OneShotCount { get; private set; }

    public AudioClip? LastOneShot { get; private set; }

    /// <summary>True before the first <see cref="Play"/> and after <see cref="Stop"/>, until the next play; a clip that ran to its end has not been stopped.</summary>
    public bool IsStopped => double.IsNegativeInfinity(_startedAt);

    /// <summary>True while the main clip plays: a loop plays until stopped, a clip until its end.</summary>
    public bool IsPlaying
    {
        get
        {
            if (Clip is null || IsStopped)
            {
                return false;
            }
            return Loop || Service<GameClock>().UnscaledTime - _startedAt < Clip.Length;
        }
    }

    /// <summary>Plays the clip from its beginning, restarting it when it already plays.</summary>
    public void Play()
    {
        _startedAt = Service<GameClock>().UnscaledTime;
        PlayCount++;
    }

    public void Stop() => _startedAt = double.NegativeInfinity;

    /// <summary>
    /// Plays a clip once over whatever this source already plays, at <paramref name="gain"/> times the
    /// source's volume, at <paramref name="pitch"/> times its speed (2 is an octave up and half as
    /// long) and placed at <paramref name="pan"/> (−1 left, +1 right, constant power).
    /// </summary>
    public void PlayOneShot(AudioClip clip, float gain = 1f, float pitch = 1f, float pan = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        PendingOneShots.Enqueue(new OneShot(clip, gain, pitch, pan).Clamped());
        LastOneShot = clip;
        OneShotCount++;
    }

    protected override void OnCreate()
    {
        Service<AudioMixer>().Register(this);
        if (PlayOnCreate)
        {
            Play();
        }
    }

    protected override void OnDestroy() => Service<AudioMixer>().Unregister(this);
}
