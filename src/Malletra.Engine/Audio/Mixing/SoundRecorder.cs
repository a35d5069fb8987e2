namespace Malletra.Engine.Audio.Mixing;

/// <summary>
/// Renders a host's sound on its own clock, frame by frame, through the same feed, mixer and
/// limiter the device plays: after each frame of length <c>d</c>, exactly the samples that bring
/// the render to the host's time (the sum of the frames, at 48 kHz, rounded down) are mixed and
/// handed to <see cref="FrameRendered"/>'s listener, a WAV writer or a meter.
/// </summary>
public sealed class SoundRecorder : IDisposable
{
    private readonly SoundRecorderSink _sink;
    private readonly SourceFeed _feed;
    private float[] _buffer = new float[MixFormat.SampleRate / 4 * MixFormat.Channels];
    private long _ticks;

    public SoundRecorder(AudioMixer audio, SoundRecorderSink sink)
    {
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
        Mixer = new SoftwareMixer(audio.Groups.Count);
        _feed = new SourceFeed(audio, Mixer);
    }

    public SoftwareMixer Mixer { get; }

    /// <summary>Frames of stereo rendered so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Call after the host ran a frame of <paramref name="frame"/>: the commands of that frame, then its samples.</summary>
    public void RenderFrame(TimeSpan frame)
    {
        _feed.Publish();
        _ticks += frame.Ticks;
        long due = _ticks * MixFormat.SampleRate / TimeSpan.TicksPerSecond - Frames;
        if (due <= 0)
        {
            return;
        }
        int samples = checked((int)due * MixFormat.Channels);
        if (samples > _buffer.Length)
        {
            // Only a frame longer than any before it: a quarter of a second is the longest a host runs.
            _buffer = new float[samples];
        }
        var block = _buffer.AsSpan(0, samples);
        Mixer.Render(block);
        Frames += due;
        _sink(block);
    }

    public void Dispose() => _feed.Dispose();
}
