/*
 * Renders test sound without a device: a headless host boots one scene of audio sources, and each
 * frame runs the host first and then has the recorder render the same length of time. The
 * recorder's callback appends every block to one growing sample list and feeds the loudness meter.
 * Tests start sounds on the sources, advance time with Run or Frame, then read levels by frame
 * index.
 */
using Malletra.Engine.Audio;
using Malletra.Engine.Audio.Metering;
using Malletra.Engine.Audio.Mixing;
using Malletra.Engine.Hosting;
using Malletra.Engine.Scenes;

namespace Malletra.Engine.Tests.Audio.Mixing;

/// <summary>A headless host with a few sources, rendered frame by frame through the real feed, mixer and limiter.</summary>
internal sealed class MixRig : IDisposable
{
    /// <summary>
    /// Owned here: Dispose releases the recorder built on its audio first, then the host.
    /// </summary>
    private readonly HeadlessHost _headless = new();
    private readonly List<float> _samples = new();

    public MixRig(int sources = 1)
    {
        var made = new AudioSource[sources];
        Host.Boot(new DelegateScene("Scenes/Mix", s =>
        {
            for (int i = 0; i < sources; i++)
            {
                made[i] = s.CreateObject($"Speaker {i}").AddComponent<AudioSource>();
            }
        }));
        Sources = made;
        Recorder = new SoundRecorder(Host.Audio, block =>
        {
            foreach (float sample in block)
            {
                _samples.Add(sample);
            }
            Meter.Add(block);
        });
    }

    public GameHost Host => _headless.Host;

    public AudioSource[] Sources { get; }

    public AudioSource Source => Sources[0];

    public SoundRecorder Recorder { get; }

    public LoudnessMeter Meter { get; } = new();

    /// <summary>Everything rendered so far, interleaved stereo.</summary>
    public IReadOnlyList<float> Samples => _samples;

    public int FramesRendered => _samples.Count / 2;

    /// <summary>
    /// Rounds to whole samples, so 0.1 s gives 4,410.
    /// </summary>
    public static AudioClip Constant(double seconds, float value = 0.5f) =>
        new("Constant", Enumerable.Repeat(value, (int)Math.Round(seconds * 44_100)).ToArray(), 44_100);

    public static AudioClip Sine(double seconds, double hertz, float amplitude, int sampleRate = 44_100) =>
        new("Sine", Enumerable.Range(0, (int)Math.Round(seconds * sampleRate))
            .Select(i => amplitude * (float)Math.Sin(2 * Math.PI * hertz * i / sampleRate)).ToArray(), sampleRate);

    public void Run(double seconds)
    {
        // Counts 60 frames to a second, so 0.2 s renders 12; a part frame is rounded, not
        // rendered.
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    public void Frame(double seconds = HeadlessHost.DefaultFrameSeconds)
    {
        var length = TimeSpan.FromTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
        Host.RunFrame(length);
        Recorder.RenderFrame(length);
    }

    /// <summary>
    /// Frame 3 sits at indexes 6 (left) and 7 (right); an index not yet rendered throws.
    /// </summary>
    public float Left(int frame) => _samples[2 * frame];

    public float Right(int frame) => _samples[2 * frame + 1];

    /// <summary>Sum of squares of one channel (0 left, 1 right) over frames [from, to).</summary>
    public double Energy(int channel, int from = 0, int? to = null)
    {
        double sum = 0;
        for (int f = from; f < (to ?? FramesRendered); f++)
        {
            float s = _samples[2 * f + channel];
            sum += s * s;
        }
        return sum;
    }

    public void Dispose()
    {
        Recorder.Dispose();
        _headless.Dispose();
    }
}
