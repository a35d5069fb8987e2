using Malletra.Engine.Audio;
using Malletra.Engine.Hosting;
using Malletra.Engine.Tasks;

namespace Malletra.Tests.Soak;

/// <summary>
/// What a sound device does with the mixer, without the sound: it takes every live source, hears
/// each start and one-shot in the draw phase, and follows the gains. It can be plugged in and pulled out.
/// </summary>
internal sealed class HeadlessAudioDevice : IFrameSystem
{
    private readonly GameHost _host;
    private readonly Dictionary<AudioSource, int> _playCounts = new();

    public HeadlessAudioDevice(GameHost host)
    {
        _host = host;
        host.Audio.SourceAdded += OnSourceAdded;
        host.Audio.SourceRemoved += OnSourceRemoved;
        foreach (var source in host.Audio.Sources)
        {
            OnSourceAdded(source);
        }
        host.AddSystem(this);
    }

    public int Voices => _playCounts.Count;

    /// <summary>Clips started and one-shots played since the device came.</summary>
    public int Heard { get; private set; }

    public float LoudestGain { get; private set; }

    /// <summary>The device went away: it lets go of every source and leaves the frame.</summary>
    public void Unplug()
    {
        _host.Audio.SourceAdded -= OnSourceAdded;
        _host.Audio.SourceRemoved -= OnSourceRemoved;
        _playCounts.Clear();
        Assert.True(_host.RemoveSystem(this));
    }

    public void FixedStep(float deltaTime)
    {
    }

    public void Draw()
    {
        foreach (var source in _host.Audio.Sources)
        {
            if (!_playCounts.TryGetValue(source, out int played))
            {
                throw new InvalidOperationException($"The device was never told about {source.GameObject.Name}.");
            }
            if (source.PlayCount != played)
            {
                _playCounts[source] = source.PlayCount;
                Heard++;
            }
            while (source.PendingOneShots.TryDequeue(out _))
            {
                Heard++;
            }
            if (source.IsPlaying)
            {
                LoudestGain = MathF.Max(LoudestGain, source.EffectiveGain);
            }
        }
    }

    private void OnSourceAdded(AudioSource source) => _playCounts[source] = source.PlayCount;

    private void OnSourceRemoved(AudioSource source) => _playCounts.Remove(source);
}
