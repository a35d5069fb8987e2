/*
 * Checks that handlers a component attaches with Bind stay on a source's events for as long as the
 * component lives and are taken off when it goes. A Source is created outside the engine, a
 * Listener binds to its three events when the scene creates it, and the test raises the source
 * directly, then compares what the listener heard with the number of handlers still attached.
 * Further tests cover how a throwing handler is logged, that raising allocates nothing, and that
 * binding is refused once a set has ended. The last test uses a Subscriptions set with no
 * component behind it, where errors go straight to the caller.
 */
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.Scenes;

namespace Malletra.Engine.Tests.Objects;

public class SubscriptionTests
{
    /// <summary>Events of the three shapes the game's sources have.</summary>
    private sealed class Source
    {
        public event Action? Plain;

        public event Action<int>? Value;

        public event Action<int, string>? Pair;

        /// <summary>
        /// One live Listener adds three to this sum, one for each event, so 6 means two listeners
        /// and 0 means that nothing is attached.
        /// </summary>
        public int Handlers => Subscribers.Count(Plain) + Subscribers.Count(Value) + Subscribers.Count(Pair);

        /// <summary>
        /// The expected lists rely on this order: plain, then value, then pair. An exception that
        /// escapes from one event keeps the later ones from being raised.
        /// </summary>
        public void Raise(int value)
        {
            Plain?.Invoke();
            Value?.Invoke(value);
            Pair?.Invoke(value, "pair");
        }
    }

    /// <summary>Binds one handler of each shape when it is created; can fail in any of them.</summary>
    private sealed class Listener : Component
    {
        public required Source Source { get; init; }

        public List<string> Heard { get; } = new();

        public bool Fail { get; init; }

        public bool RaiseInDestroyHook { get; init; }

        /// <summary>Counts instead of writing what it heard, so its handlers allocate nothing.</summary>
        public bool CountOnly { get; init; }

        public int Count { get; private set; }

        /// <summary>
        /// Stays at -1 unless the destroy hook ran with RaiseInDestroyHook set, so a test can tell
        /// "heard nothing new" from "the hook never ran".
        /// </summary>
        public int HeardInDestroyHook { get; private set; } = -1;

        protected override void OnCreate()
        {
            // Both lambdas must name the same event, since the second has to undo the first when
            // the component goes.
            Bind(h => Source.Plain += h, h => Source.Plain -= h, HandlePlain);
            Bind<int>(h => Source.Value += h, h => Source.Value -= h, HandleValue);
            Bind<int, string>(h => Source.Pair += h, h => Source.Pair -= h, HandlePair);
        }

        protected override void OnDestroy()
        {
            if (RaiseInDestroyHook)
            {
                // Already unsubscribed: what the source raises now does not reach it.
                Source.Raise(99);
                HeardInDestroyHook = Heard.Count;
            }
        }

        private void HandlePlain()
        {
            // Noted before the throw, so a failing listener still records the call and its Heard
            // list is as long as a healthy one's.
            Note("plain");
            if (Fail)
            {
                throw new InvalidOperationException("plain failed");
            }
        }

        private void HandleValue(int value)
        {
            // Tested before the interpolated string is built, because that string would allocate
            // and spoil the allocation test.
            if (CountOnly)
            {
                Count += value;
                return;
            }
            Note($"value {value}");
        }

        private void HandlePair(int value, string name)
        {
            if (CountOnly)
            {
                // For "pair" this adds four times the value, so a missed pair event shows up
                // differently from a missed value event.
                Count += value * name.Length;
                return;
            }
            Note($"{name} {value}");
        }

        private void Note(string line)
        {
            if (CountOnly)
            {
                Count++;
                return;
            }
            Heard.Add(line);
        }
    }

    /// <summary>
    /// Each string selects a case in the test's switch. "host disposed" is handled by the default
    /// branch, so a new ending needs a case of its own.
    /// </summary>
    public static TheoryData<string> Endings => new() { "object destroyed", "parent destroyed", "scene unloaded", "host disposed" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Bound_handlers_are_unsubscribed_when_their_component_goes_and_only_then(string ending)
    {
        // Not a using declaration, because one of the endings disposes the host in the middle of
        // the test.
        var headless = new HeadlessHost();
        var host = headless.Host;
        var source = new Source();
        Listener? listener = null;
        Listener? sibling = null;
        host.Scenes.Define(new DelegateScene("Scenes/Listen", s =>
        {
            var parent = s.CreateObject("Parent");
            listener = s.CreateObject("Listener", parent).AddComponent(new Listener { Source = source, RaiseInDestroyHook = true });
            sibling = s.CreateObject("Sibling").AddComponent(new Listener { Source = source });
        }));
        // Starting the load is not enough: the asserts below need the scene's objects, and the
        // step gives the load its chance to finish.
        var load = headless.Start(() => host.Scenes.LoadSceneAsync("Scenes/Listen"));
        headless.Step();
        Assert.Equal(6, source.Handlers);

        source.Raise(1);
        Assert.Equal(["plain", "value 1", "pair 1"], listener!.Heard);
        Assert.Equal(3, listener.Subscriptions.Count);

        switch (ending)
        {
            case "object destroyed":
                listener.GameObject.Destroy();
                break;
            case "parent destroyed":
                listener.Transform.Parent!.GameObject.Destroy();
                break;
            case "scene unloaded":
                headless.Start(() => host.Scenes.UnloadSceneAsync(load.Result));
                headless.Step();
                break;
            default:
                headless.Dispose();
                break;
        }
        // No step runs between Destroy and this raise in the first two endings, so the handlers
        // must be off as soon as Destroy returns, not at the end of a frame.
        source.Raise(2);

        // The three entries come from Raise(1). Had the handlers still been attached in the hook,
        // Raise(99) would have made it six.
        Assert.Equal(3, listener.HeardInDestroyHook);
        Assert.Equal(["plain", "value 1", "pair 1"], listener.Heard);
        Assert.True(listener.Subscriptions.IsEnded);
        Assert.Equal(0, listener.Subscriptions.Count);
        // The sibling is not under "Parent", so destroying the listener or its parent leaves the
        // sibling's three handlers in place.
        bool siblingGone = ending is "scene unloaded" or "host disposed";
        Assert.Equal(siblingGone ? 0 : 3, source.Handlers);
        Assert.Equal(siblingGone ? 0 : 3, sibling!.Subscriptions.Count);
        // The sibling heard what the listener's destroy hook raised, then, if still there, the next raise.
        string[] heard = ["plain", "value 1", "pair 1", "plain", "value 99", "pair 99"];
        // The sibling hears 99 in all four endings, so this also requires the listener to be
        // destroyed before the sibling when the scene or host goes.
        Assert.Equal(siblingGone ? heard : [.. heard, "plain", "value 2", "pair 2"], sibling.Heard);
        Assert.Equal(0, host.Log.ErrorCount);
        // For "host disposed" this is the second Dispose, which must therefore be harmless.
        headless.Dispose();
    }

    [Fact]
    public void A_bound_handler_that_throws_is_reported_once_the_source_goes_on_and_its_repeats_are_counted_when_it_goes()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        var source = new Source();
        Listener? bad = null;
        Listener? good = null;
        host.Boot(new DelegateScene("S", s =>
        {
            bad = s.CreateObject("Bad").AddComponent(new Listener { Source = source, Fail = true });
            good = s.CreateObject("Good").AddComponent(new Listener { Source = source });
        }));

        for (int i = 0; i < 5; i++)
        {
            source.Raise(i);
        }

        // Five raises fail, yet only the first writes a line. The other four show only in
        // ErrorCount until the component is destroyed.
        var first = Assert.Single(host.Log.Lines);
        Assert.StartsWith($"Unhandled error in {typeof(Listener).FullName}.HandlePlain: System.InvalidOperationException: plain failed", first, StringComparison.Ordinal);
        Assert.Contains("   at ", first, StringComparison.Ordinal);
        Assert.Equal(5, host.Log.ErrorCount);
        // The failing handler stopped neither its neighbours on the source nor the other listener.
        Assert.Equal(15, bad!.Heard.Count);
        Assert.Equal(15, good!.Heard.Count);

        bad.GameObject.Destroy();
        headless.Step();

        // Five throws less the one already written leave 4 for the summary, which is looked for
        // after the destroy and one step.
        Assert.Equal([first, $"{typeof(Listener).FullName}.HandlePlain threw 4 more times"], host.Log.Lines);
        Assert.Equal(3, source.Handlers);
    }

    [Fact]
    public void Raising_a_bound_event_allocates_nothing()
    {
        using var headless = new HeadlessHost();
        var source = new Source();
        Listener? listener = null;
        headless.Host.Boot(new DelegateScene("S", s => listener = s.CreateObject("L").AddComponent(new Listener { Source = source, CountOnly = true })));
        // Runs each handler once before measuring, so that first-call costs fall outside the
        // measured stretch. With 0 it adds 1 to Count, from the plain event alone.
        source.Raise(0);

        // The counter covers the current thread only, so the raises have to run on this thread,
        // and allocations on others do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            source.Raise(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each raise reached all three guarded handlers: 1 + 1 + 1 * "pair".Length.
        Assert.Equal(1 + 1000 * 6, listener!.Count);
    }

    [Fact]
    public void A_component_that_is_already_destroyed_binds_nothing_even_if_it_never_bound_before()
    {
        using var headless = new HeadlessHost();
        var source = new Source();
        Probe? probe = null;
        headless.Host.Boot(new DelegateScene("S", s => probe = s.CreateObject("P").AddComponent<Probe>()));
        probe!.GameObject.Destroy();

        // This is the test's first use of the component's Subscriptions, made after the destroy,
        // so the set must already be ended when it is handed out.
        Assert.Throws<InvalidOperationException>(() => probe.Subscriptions.Bind<int>(h => source.Value += h, h => source.Value -= h, _ => { }));

        Assert.Equal(0, source.Handlers);
        Assert.True(probe.Subscriptions.IsEnded);
    }

    [Fact]
    public void Nothing_binds_once_a_set_has_ended_and_a_set_of_its_own_passes_errors_through()
    {
        var source = new Source();
        var subscriptions = new Subscriptions();
        int heard = 0;
        // A value of 3 throws before the addition is stored, so heard keeps the total it had.
        subscriptions.Bind<int>(h => source.Value += h, h => source.Value -= h, v => heard += v == 3 ? throw new InvalidOperationException("own") : v);
        // This overload takes no handler, only the two actions. Removing Count works because
        // delegates for the same method and target compare equal.
        subscriptions.Bind(() => source.Plain += Count, () => source.Plain -= Count);
        void Count() => heard += 100;

        source.Raise(1);
        Assert.Equal(101, heard);
        // Without an owner's faults to report to, a handler's error reaches whoever raised it.
        Assert.Throws<InvalidOperationException>(() => source.Raise(3));

        subscriptions.End();
        // Ending a set twice must do no harm.
        subscriptions.End();
        source.Raise(1);

        Assert.Equal(201, heard);
        Assert.Equal(0, source.Handlers);
        Assert.Throws<InvalidOperationException>(() => subscriptions.Bind(() => source.Plain += Count, () => source.Plain -= Count));
        // The refused Bind must leave nothing attached, not merely throw.
        Assert.Equal(0, source.Handlers);
    }
}
