using Malletra.Engine.Audio;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Malletra.Engine.Raylib.Audio;

/// <summary>
/// Plays a host's audio sources on the sound device. Add it to the host as a frame system
/// (<c>host.AddSystem(device)</c>): in the draw phase, after every update of the frame, it mirrors
/// each live source of <see cref="GameHost.Audio"/>: a new <see cref="AudioSource.Play"/> restarts
/// the clip, <see cref="AudioSource.Stop"/> stops it, a loop plays on (as a gapless stream), the
/// volume follows <see cref="AudioSource.EffectiveGain"/>, and one-shots play layered on top.
/// Dispose it after the host, so that the sources have gone first; it closes the device.
/// <para>
/// With no device ready it says so once in the log and does nothing else: raylib crashes on
/// sound aliases without a device, so the whole device path is skipped then.
/// </para>
/// </summary>
public sealed class RaylibAudioDevice : IFrameSystem, IDisposable
{
    public const string NoDeviceMessage = "No audio device: the game runs silent.";

    private readonly AudioMixer _mixer;
    private readonly Dictionary<AudioClip, ClipAssets> _clips = new();
    private readonly List<ClipAssets> _clipList = new();
    private readonly Dictionary<AudioSource, SourceVoice> _voices = new();
    private bool _disposed;

    public RaylibAudioDevice(AudioMixer mixer, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(log);
        _mixer = mixer;
        InitAudioDevice();
        IsReady = IsAudioDeviceReady();
        if (!IsReady)
        {
            log.Write(NoDeviceMessage);
            return;
        }
        _mixer.SourceAdded += OnSourceAdded;
        _mixer.SourceRemoved += OnSourceRemoved;
        foreach (var source in _mixer.Sources)
        {
            OnSourceAdded(source);
        }
    }

    /// <summary>False when no device could be opened: the game runs silent.</summary>
    public bool IsReady { get; }

    /// <summary>Clips turned into device sounds so far; each is converted once.</summary>
    public int LoadedClipCount => _clipList.Count;

    public void FixedStep(float deltaTime)
    {
    }

    public void Draw()
    {
        if (!IsReady || _disposed)
        {
            return;
        }
        var sources = _mixer.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (_voices.TryGetValue(source, out var voice))
            {
                Mirror(voice);
            }
            while (source.PendingOneShots.TryDequeue(out var clip))
            {
                Assets(clip).PlayOneShot(source);
            }
        }
        foreach (var assets in _clipList)
        {
            assets.UpdateOneShots();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!IsReady)
        {
            return;
        }
        _mixer.SourceAdded -= OnSourceAdded;
        _mixer.SourceRemoved -= OnSourceRemoved;
        // Streams read their clips' memory, and aliases share their sounds' data: they go first.
        foreach (var voice in _voices.Values)
        {
            voice.Release();
        }
        _voices.Clear();
        foreach (var assets in _clipList)
        {
            assets.Dispose();
        }
        _clipList.Clear();
        _clips.Clear();
        CloseAudioDevice();
    }

    private void Mirror(SourceVoice voice)
    {
        var source = voice.Source;
        if (source.PlayCount != voice.SeenPlays)
        {
            voice.SeenPlays = source.PlayCount;
            // A play and a stop in the same frame: the stop came last.
            if (!source.IsStopped && source.Clip is { } clip)
            {
                voice.Start(Assets(clip), source.Loop, source.EffectiveGain);
            }
        }
        else if (source.IsStopped && voice.IsActive)
        {
            voice.Halt();
        }
        if (voice.IsActive)
        {
            voice.Update(source.Loop && !source.IsStopped, source.EffectiveGain);
        }
    }

    private ClipAssets Assets(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var assets))
        {
            assets = new ClipAssets(clip);
            _clips.Add(clip, assets);
            _clipList.Add(assets);
        }
        return assets;
    }

    private void OnSourceAdded(AudioSource source) => _voices.TryAdd(source, new SourceVoice(source));

    private void OnSourceRemoved(AudioSource source)
    {
        if (_voices.Remove(source, out var voice))
        {
            voice.Release();
        }
        foreach (var assets in _clipList)
        {
            assets.StopOneShots(source);
        }
    }
}
