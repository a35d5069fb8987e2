/*
 * Checks the counters a host exposes through Diagnostics: pending waits by kind, the content of
 * loaded scenes, audio listeners and frame systems. Each test makes the host take something on,
 * reads the counters, and reads them again once it is gone. Two tests keep one Diagnostics object
 * and re-read it, so its values must follow the host and not be a snapshot.
 */
using Malletra.Engine.Audio;
using Malletra.Engine.Hosting;
using Malletra.Engine.Scenes;
using Malletra.Engine.Tasks;
using Malletra.Engine.UI;

namespace Malletra.Engine.Tests.Hosting;

public class HostDiagnosticsTests
{
    [Fact]
    public void Pending_waits_are_counted_by_kind_until_they_end_or_are_cancelled()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        var tasks = host.Tasks;
        using var cancel = new CancellationTokenSource();
        // Only the realtime delay and the predicate carry the token, so cancelling takes the
        // delays from 2 to 1 and the predicates from 1 to 0. The other delay has to run out by
        // itself in RunFor.
        headless.Start(() => Task.WhenAll(
            tasks.NextFrame(),
            tasks.Delay(1000),
            tasks.Delay(1000, DelayClock.Realtime, cancel.Token),
            tasks.WaitUntil(() => false, cancel.Token)));
        var d = host.Diagnostics;

        Assert.Equal((1, 2, 1), (d.PendingFrameWaits, d.PendingDelays, d.PendingPredicates));
        headless.Step();
        Assert.Equal((0, 2, 1), (d.PendingFrameWaits, d.PendingDelays, d.PendingPredicates));
        cancel.Cancel();
        headless.Step();
        Assert.Equal((0, 1, 0), (d.PendingFrameWaits, d.PendingDelays, d.PendingPredicates));
        headless.RunFor(1.0);
        Assert.Equal(0, d.PendingDelays);
    }

    [Fact]
    public void What_a_scene_registers_is_counted_while_it_is_loaded_and_gone_after()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        var d = host.Diagnostics;
        host.Scenes.Define(new DelegateScene("Stage", s =>
        {
            var root = s.CreateObject("Canvas");
            root.AddComponent<Canvas>();
            s.CreateObject("Voice", root).AddComponent<AudioSource>();
        }));
        // Taken after Define but before Boot as a baseline, so the checks don't depend on what a
        // host without a scene already counts.
        var empty = (d.LiveComponents, d.LiveObjects, d.Canvases, d.AudioSources, d.LoadedScenes);

        var scene = host.Boot("Stage");
        // Canvas and Voice are two objects with one component each, hence + 2 for both totals.
        Assert.Equal((empty.LiveComponents + 2, empty.LiveObjects + 2, empty.Canvases + 1, empty.AudioSources + 1, empty.LoadedScenes + 1),
            (d.LiveComponents, d.LiveObjects, d.Canvases, d.AudioSources, d.LoadedScenes));

        headless.Start(() => host.Scenes.UnloadSceneAsync(scene));
        headless.StepFrames(2);
        Assert.Equal(empty, (d.LiveComponents, d.LiveObjects, d.Canvases, d.AudioSources, d.LoadedScenes));
    }

    [Fact]
    public void An_attached_device_shows_as_mixer_listeners_until_it_is_removed()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        int systems = host.Diagnostics.Systems;
        void Added(AudioSource source)
        {
        }

        // One handler on two events counts as 2 listeners: subscriptions are counted, not distinct
        // handlers.
        host.Audio.SourceAdded += Added;
        host.Audio.SourceRemoved += Added;
        var system = new NullSystem();
        host.AddSystem(system);
        Assert.Equal((2, systems + 1), (host.Diagnostics.AudioListeners, host.Diagnostics.Systems));

        host.Audio.SourceAdded -= Added;
        host.Audio.SourceRemoved -= Added;
        Assert.True(host.RemoveSystem(system));
        // A second removal returns false and must not lower the count again.
        Assert.False(host.RemoveSystem(system));
        Assert.Equal((0, systems), (host.Diagnostics.AudioListeners, host.Diagnostics.Systems));
    }

    private sealed class NullSystem : IFrameSystem
    {
        public void FixedStep(float deltaTime)
        {
        }

        public void Draw()
        {
        }
    }
}
