using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Malletra.Engine.Audio;
using Malletra.Engine.Audio.Mixing;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Tasks;
using static Raylib_cs.Raylib;

namespace Malletra.Engine.Raylib.Audio;

/// <summary>
/// Plays a host's sound on the sound device. Add it to the host as a frame system
/// (<c>host.AddSystem(device)</c>): in the draw phase, after every update of the frame, its
/// <see cref="SourceFeed"/> reads each live source of <see cref="GameHost.Audio"/> and posts the
/// frame's commands to a <see cref="SoftwareMixer"/>; the device plays one float stereo stream at
/// 48 kHz that raylib's audio thread fills from that mixer, limiter included, so what plays is
/// what a recording renders. Dispose it after the host, so that the sources have gone first; it
/// closes the device.
/// <para>
/// With no device ready it says so once in the log and does nothing else.
/// </para>
/// </summary>
public sealed unsafe class RaylibAudioDevice : IFrameSystem, IDisposable
{
    public const string NoDeviceMessage = "No audio device: the game runs silent.";

    /// <summary>Frames raylib asks for at a time (about 10 ms); raylib keeps two such buffers, or the device's period if longer.</summary>
    private const int StreamBufferFrames = 512;

    /// <summary>
    /// raylib mixes every stream through its own pan law, which leaves a centred stream at 0.6875 a
    /// channel (−3.25 dB); the mix has placed its sounds already, so the stream's volume undoes that.
    /// </summary>
    private const float UndoRaylibPan = 1f / 0.6875f;

    // raylib's stream callback takes no user pointer, so the callback finds the mixer here: the one
    // device the process opens (raylib has one audio device), set while its stream plays, cleared before it closes.
    private static SoftwareMixer? s_playing;

    private readonly SourceFeed? _feed;
    private readonly Raylib_cs.AudioStream _stream;
    private bool _disposed;

    public RaylibAudioDevice(AudioMixer audio, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(log);
        InitAudioDevice();
        IsReady = IsAudioDeviceReady();
        if (!IsReady)
        {
            log.Write(NoDeviceMessage);
            return;
        }
        if (s_playing is not null)
        {
            throw new InvalidOperationException("Only one sound device plays at a time.");
        }
        Mixer = new SoftwareMixer(audio.Groups.Count);
        _feed = new SourceFeed(audio, Mixer);
        SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        _stream = LoadAudioStream(MixFormat.SampleRate, 32, MixFormat.Channels);
        s_playing = Mixer;
        SetAudioStreamCallback(_stream, &Fill);
        SetAudioStreamVolume(_stream, UndoRaylibPan);
        PlayAudioStream(_stream);
    }

    /// <summary>False when no device could be opened: the game runs silent.</summary>
    public bool IsReady { get; }

    /// <summary>The mix the device plays; null without a device.</summary>
    public SoftwareMixer? Mixer { get; }

    public void FixedStep(float deltaTime)
    {
    }

    public void Draw()
    {
        if (!_disposed)
        {
            _feed?.Publish();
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
        _feed!.Dispose();
        StopAudioStream(_stream);
        UnloadAudioStream(_stream);
        s_playing = null;
        CloseAudioDevice();
    }

    /// <summary>raylib's audio thread asks for the next <paramref name="frames"/> frames of float stereo.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, checked((int)frames * MixFormat.Channels));
        if (s_playing is { } mixer)
        {
            mixer.Render(samples);
        }
        else
        {
            samples.Clear();
        }
    }
}
