namespace Malletra.Engine.Audio.Mixing;

/// <summary>
/// Mixes the game's voices into interleaved float stereo at 48 kHz: a fixed pool of
/// <see cref="MaxVoices"/> voices (the quietest, then the oldest, is stolen when all are busy; a
/// clip layers as a one-shot <see cref="LayersPerClip"/> times at most, its oldest layer giving way),
/// each group's gain in a ramp of <see cref="MixFormat.GroupRampSeconds"/>, and the master
/// <see cref="TruePeakLimiter"/> last. The frame loop posts commands (<see cref="Post"/>); the
/// device's thread, or a recording on the frame loop, calls <see cref="Render"/>. After
/// construction neither allocates.
/// </summary>
public sealed class SoftwareMixer
{
    public const int MaxVoices = 48;

    /// <summary>
    /// As many one-shots of one clip as sound at once, as on raylib's four aliases a clip before:
    /// a puck pinned against a rail asks for a hit every step, and thirty copies of one hit in step are 30 dB, not a harder hit.
    /// </summary>
    public const int LayersPerClip = 4;
    private const int BlockFrames = 256;

    private readonly MixCommandQueue _queue;
    private readonly MixCommand[] _commands = new MixCommand[MixCommandQueue.Capacity];
    private readonly MixVoice[] _voices = new MixVoice[MaxVoices];
    private readonly GainRamp[] _groups;
    private readonly float[] _groupTargets;
    private readonly float[][] _groupGains;
    private readonly float[] _block = new float[BlockFrames * MixFormat.Channels];
    private readonly TruePeakLimiter _limiter = new();
    private readonly object _renderGate = new();
    private bool _groupsKnown;
    private long _starts;

    public SoftwareMixer(int groups)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(groups);
        _queue = new MixCommandQueue(groups);
        _groups = new GainRamp[groups];
        _groupTargets = new float[groups];
        _groupGains = new float[groups][];
        for (int g = 0; g < groups; g++)
        {
            _groups[g] = new GainRamp(1f, MixFormat.Frames(MixFormat.GroupRampSeconds));
            _groupGains[g] = new float[BlockFrames];
        }
        for (int i = 0; i < MaxVoices; i++)
        {
            _voices[i] = new MixVoice();
        }
    }

    /// <summary>Voices sounding after the last render.</summary>
    public int ActiveVoices { get; private set; }

    /// <summary>Voices cut short to make room for a new one.</summary>
    public long StolenVoices { get; private set; }

    /// <summary>Commands dropped because no render took them (a stalled device).</summary>
    public long DroppedCommands => _queue.Dropped;

    /// <summary>The smallest gain the limiter has applied: 1 while it never had to act.</summary>
    public float LowestLimiterGain => _limiter.LowestGain;

    /// <summary>When the limiter applied that gain, in seconds of the render.</summary>
    public double LowestLimiterGainSeconds => _limiter.LowestGainFrame / (double)MixFormat.SampleRate;

    /// <summary>Hands a frame's commands and each group's target gain to the render (any thread, one at a time).</summary>
    public void Post(ReadOnlySpan<MixCommand> commands, ReadOnlySpan<float> groupGains) => _queue.Post(commands, groupGains);

    /// <summary>Fills <paramref name="interleavedStereo"/> with the next frames of the mix, after the commands posted so far.</summary>
    public void Render(Span<float> interleavedStereo)
    {
        lock (_renderGate)
        {
            Apply();
            while (interleavedStereo.Length >= MixFormat.Channels)
            {
                int frames = Math.Min(BlockFrames, interleavedStereo.Length / MixFormat.Channels);
                var block = _block.AsSpan(0, frames * MixFormat.Channels);
                block.Clear();
                for (int g = 0; g < _groups.Length; g++)
                {
                    var gains = _groupGains[g];
                    for (int i = 0; i < frames; i++)
                    {
                        gains[i] = _groups[g].Next();
                    }
                }
                int active = 0;
                foreach (var voice in _voices)
                {
                    if (voice.IsActive)
                    {
                        voice.Render(block, _groupGains[voice.Group].AsSpan(0, frames));
                        active += voice.IsActive ? 1 : 0;
                    }
                }
                ActiveVoices = active;
                _limiter.Process(block);
                block.CopyTo(interleavedStereo);
                interleavedStereo = interleavedStereo[block.Length..];
            }
            interleavedStereo.Clear();
        }
    }

    private void Apply()
    {
        int count = _queue.Take(_commands, _groupTargets, out bool groupsPosted);
        if (groupsPosted)
        {
            for (int g = 0; g < _groups.Length; g++)
            {
                if (_groupsKnown)
                {
                    _groups[g].MoveTo(_groupTargets[g]);
                }
                else
                {
                    _groups[g].Set(_groupTargets[g]);
                }
            }
            _groupsKnown = true;
        }
        for (int i = 0; i < count; i++)
        {
            ref readonly var command = ref _commands[i];
            switch (command.Kind)
            {
                case MixCommandKind.Play when command.Clip is not null && (uint)command.Group < (uint)_groups.Length:
                    ((command.IsOneShot ? OldestLayer(command.Clip) : null) ?? Allocate()).Start(command, ++_starts);
                    break;
                case MixCommandKind.Stop:
                    foreach (var voice in _voices)
                    {
                        if (voice.IsActive && voice.Id == command.Voice)
                        {
                            voice.Stop();
                        }
                    }
                    break;
                case MixCommandKind.StopOwner:
                    foreach (var voice in _voices)
                    {
                        if (voice.IsActive && voice.Owner == command.Owner)
                        {
                            voice.Stop();
                        }
                    }
                    break;
                case MixCommandKind.Owner when (uint)command.Group < (uint)_groups.Length:
                    foreach (var voice in _voices)
                    {
                        if (voice.IsActive && voice.Owner == command.Owner)
                        {
                            voice.SetOwner(command.Volume, command.Group);
                        }
                    }
                    break;
                case MixCommandKind.Main:
                    foreach (var voice in _voices)
                    {
                        if (voice.IsActive && voice.Id == command.Voice)
                        {
                            voice.SetMain(command.Pan, command.Loop);
                        }
                    }
                    break;
            }
        }
        Array.Clear(_commands, 0, count);
    }

    /// <summary>The oldest one-shot of the clip when it already sounds <see cref="LayersPerClip"/> times, else null.</summary>
    private MixVoice? OldestLayer(AudioClip clip)
    {
        MixVoice? oldest = null;
        int layers = 0;
        foreach (var voice in _voices)
        {
            if (voice.IsActive && voice.IsOneShot && ReferenceEquals(voice.Clip, clip))
            {
                layers++;
                if (oldest is null || voice.Started < oldest.Started)
                {
                    oldest = voice;
                }
            }
        }
        return layers >= LayersPerClip ? oldest : null;
    }

    /// <summary>A free voice, else the quietest one sounding (the oldest of equals), which is cut.</summary>
    private MixVoice Allocate()
    {
        MixVoice? victim = null;
        float quietest = float.MaxValue;
        foreach (var voice in _voices)
        {
            if (!voice.IsActive)
            {
                return voice;
            }
            float level = voice.Level * _groups[voice.Group].Value;
            if (level < quietest || (level == quietest && voice.Started < victim!.Started))
            {
                quietest = level;
                victim = voice;
            }
        }
        StolenVoices++;
        return victim!;
    }
}
