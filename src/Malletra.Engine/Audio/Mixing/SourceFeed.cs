using Malletra.Engine.Objects;

namespace Malletra.Engine.Audio.Mixing;

/// <summary>
/// The frame loop's side of the mix: once a frame (<see cref="Publish"/>, in the draw phase) it
/// reads every live source of an <see cref="AudioMixer"/>, as the device used to: a new
/// <see cref="AudioSource.Play"/> restarts the clip, <see cref="AudioSource.Stop"/> stops it, a
/// loop plays on, volume, group and pan are followed, pending one-shots start with their gain,
/// pitch and pan; and it posts the commands and each group's effective gain (ducks included) to
/// a <see cref="SoftwareMixer"/>. A source that is destroyed has its voices faded out. Dispose it
/// to let go of the mixer's events.
/// </summary>
public sealed class SourceFeed : IDisposable
{
    private readonly AudioMixer _audio;
    private readonly SoftwareMixer _mixer;
    private readonly Dictionary<AudioSource, SourceState> _states = new();
    private readonly MixCommand[] _commands = new MixCommand[MixCommandQueue.Capacity];
    private readonly float[] _groupGains;
    private readonly Subscriptions _subscriptions = new();
    private int _count;
    private int _owners;
    private int _voices;
    private bool _disposed;

    public SourceFeed(AudioMixer audio, SoftwareMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(mixer);
        _audio = audio;
        _mixer = mixer;
        _groupGains = new float[audio.Groups.Count];
        _subscriptions.Bind<AudioSource>(h => audio.SourceAdded += h, h => audio.SourceAdded -= h, OnSourceAdded);
        _subscriptions.Bind<AudioSource>(h => audio.SourceRemoved += h, h => audio.SourceRemoved -= h, OnSourceRemoved);
        foreach (var source in audio.Sources)
        {
            OnSourceAdded(source);
        }
    }

    /// <summary>Reads the sources and hands this frame's commands to the mixer.</summary>
    public void Publish()
    {
        if (_disposed)
        {
            return;
        }
        var sources = _audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (_states.TryGetValue(source, out var state))
            {
                Follow(source, state);
            }
        }
        var groups = _audio.Groups;
        for (int g = 0; g < groups.Count; g++)
        {
            _groupGains[g] = groups[g].EffectiveGain;
        }
        _mixer.Post(_commands.AsSpan(0, _count), _groupGains);
        Array.Clear(_commands, 0, _count);
        _count = 0;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _subscriptions.End();
    }

    private void Follow(AudioSource source, SourceState state)
    {
        int group = GroupIndex(source);
        if (source.Volume != state.Volume || group != state.Group)
        {
            state.Volume = source.Volume;
            state.Group = group;
            Add(new MixCommand { Kind = MixCommandKind.Owner, Owner = state.Owner, Volume = state.Volume, Group = group });
        }
        if (source.PlayCount != state.SeenPlays)
        {
            state.SeenPlays = source.PlayCount;
            StopMain(state);
            // A play and a stop in the same frame: the stop came last.
            if (!source.IsStopped && source.Clip is { } clip)
            {
                state.MainVoice = ++_voices;
                state.Pan = source.Pan;
                state.Loop = source.Loop;
                Add(new MixCommand
                {
                    Kind = MixCommandKind.Play,
                    Voice = state.MainVoice,
                    Owner = state.Owner,
                    Clip = clip,
                    Group = group,
                    Volume = state.Volume,
                    Gain = 1f,
                    Pitch = 1f,
                    Pan = state.Pan,
                    Loop = state.Loop,
                });
            }
        }
        else if (source.IsStopped)
        {
            StopMain(state);
        }
        bool loop = source.Loop && !source.IsStopped;
        if (state.MainVoice != 0 && (source.Pan != state.Pan || loop != state.Loop))
        {
            state.Pan = source.Pan;
            state.Loop = loop;
            Add(new MixCommand { Kind = MixCommandKind.Main, Voice = state.MainVoice, Pan = state.Pan, Loop = loop });
        }
        while (source.PendingOneShots.TryTake(out OneShot shot))
        {
            Add(new MixCommand
            {
                Kind = MixCommandKind.Play,
                Voice = ++_voices,
                Owner = state.Owner,
                Clip = shot.Clip,
                Group = group,
                Volume = state.Volume,
                Gain = shot.Gain,
                Pitch = shot.Pitch,
                Pan = shot.Pan,
                IsOneShot = true,
            });
        }
    }

    private void StopMain(SourceState state)
    {
        if (state.MainVoice != 0)
        {
            Add(new MixCommand { Kind = MixCommandKind.Stop, Voice = state.MainVoice });
            state.MainVoice = 0;
        }
    }

    private void Add(in MixCommand command)
    {
        if (_count < _commands.Length)
        {
            _commands[_count++] = command;
        }
    }

    // A source with no group plays straight through Master.
    private int GroupIndex(AudioSource source)
    {
        var group = source.Group ?? _audio.Master;
        var groups = _audio.Groups;
        for (int g = 0; g < groups.Count; g++)
        {
            if (ReferenceEquals(groups[g], group))
            {
                return g;
            }
        }
        return 0;
    }

    private void OnSourceAdded(AudioSource source)
    {
        // A source that played before the mix saw it starts on the first frame.
        _states.TryAdd(source, new SourceState
        {
            Owner = ++_owners,
            SeenPlays = source.IsStopped ? source.PlayCount : source.PlayCount - 1,
            Volume = float.NaN,
            Group = -1,
        });
    }

    private void OnSourceRemoved(AudioSource source)
    {
        if (_states.Remove(source, out var state))
        {
            Add(new MixCommand { Kind = MixCommandKind.StopOwner, Owner = state.Owner });
        }
    }

    private sealed class SourceState
    {
        public int Owner { get; init; }

        public int SeenPlays { get; set; }

        public int MainVoice { get; set; }

        public float Volume { get; set; }

        public int Group { get; set; }

        public float Pan { get; set; }

        public bool Loop { get; set; }
    }
}
