/*
 * Checks the life of components and objects from Boot through stepping to destruction, and how
 * transforms combine. Most tests build a scene from Probe components that write their hook calls
 * to a shared journal as label and hook name, then compare that journal after a known number of
 * frames. Comparing the whole list checks order and also that no other hook ran.
 */
using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.Scenes;

namespace Malletra.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_the_documented_order_and_creation_sees_the_whole_scene()
    {
        using var headless = new HeadlessHost();
        var journal = new List<string>();
        Probe? second = null;
        bool firstSawSecond = false;
        var scene = headless.Host.Boot(new DelegateScene("Scenes/Test", s =>
        {
            var a = s.CreateObject("A").AddComponent<Probe>();
            a.Journal = journal;
            a.Label = "a";
            // Reads second when the hook runs, not here. It can only be set if creation hooks wait
            // until the scene delegate has finished.
            a.OnCreated = _ => firstSawSecond = second is not null && second.GameObject.Name == "B";
            second = s.CreateObject("B").AddComponent<Probe>();
            second.Journal = journal;
            second.Label = "b";
        }));

        Assert.True(firstSawSecond);
        // Creation hooks have already run when Boot returns, without any frame.
        Assert.Equal(["a.create", "b.create"], journal);

        journal.Clear();
        headless.Step(1.0 / 60);
        // A component steps only once it has started.
        Assert.Equal(["a.start", "b.start", "a.update", "b.update"], journal);

        journal.Clear();
        headless.Step(1.0 / 60);
        // 1/60 s holds two steps at 120 Hz.
        Assert.Equal(["a.fixed", "b.fixed", "a.fixed", "b.fixed", "a.update", "b.update"], journal);
        Assert.Equal("Scenes/Test", scene.Path);
    }

    [Fact]
    public void Fixed_steps_come_at_120_per_second_of_game_time_whatever_the_frame_rate()
    {
        using var headless = new HeadlessHost();
        var journal = new List<string>();
        headless.Host.Boot(new DelegateScene("S", s => s.CreateObject("A").AddComponent<Probe>().Journal = journal));

        // 0.01 s holds 1.2 steps, so one runs and the rest is carried over.
        headless.Step(0.01);
        // Frames of 1/8 s need 15 steps each, while those of 1/200 s hold only 0.6, so some run
        // none. The total comes out right only if remainders are kept between frames.
        headless.RunFor(1.0, 1.0 / 8);
        headless.RunFor(1.0, 1.0 / 200);

        // 2.01 s hold 241 steps; the one of the first frame came before the component started.
        Assert.Equal(240, journal.Count(e => e == "probe.fixed"));
    }

    [Fact]
    public void An_inactive_object_starts_and_updates_only_once_activated()
    {
        using var headless = new HeadlessHost();
        var journal = new List<string>();
        Probe? probe = null;
        headless.Host.Boot(new DelegateScene("S", s =>
        {
            var parent = s.CreateObject("Parent");
            probe = s.CreateObject("Child", parent).AddComponent<Probe>();
            probe.Journal = journal;
            // Only the parent is switched off, so the child is inactive through it. Its creation
            // hook still runs; start and update wait.
            parent.SetActive(false);
        }));

        headless.StepFrames(3);
        Assert.Equal(["probe.create"], journal);

        probe!.GameObject.Transform.Parent!.GameObject.SetActive(true);
        headless.Step();
        // No fixed step is listed although time has passed: steps before the start are not made up
        // for later.
        Assert.Equal(["probe.create", "probe.start", "probe.update"], journal);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_with_its_stack_and_the_loop_goes_on()
    {
        using var headless = new HeadlessHost();
        var journal = new List<string>();
        headless.Host.Boot(new DelegateScene("S", s =>
        {
            var bad = s.CreateObject("Bad").AddComponent<Probe>();
            bad.OnUpdated = _ => throw new InvalidOperationException("boom");
            // Created after the bad probe, so its three updates show that an error doesn't cut off
            // the components behind it.
            var good = s.CreateObject("Good").AddComponent<Probe>();
            good.Journal = journal;
            good.Label = "good";
        }));

        headless.StepFrames(3);

        Assert.Equal(3, journal.Count(e => e == "good.update"));
        Assert.Equal(3, headless.Host.Log.ErrorCount);
        Assert.Contains(headless.Host.Log.Lines, l => l.Contains("Probe.OnUpdate") && l.Contains("boom") && l.Contains("   at "));
    }

    [Fact]
    public void Destroying_an_object_runs_destroy_hooks_of_it_and_its_children_and_stops_updates()
    {
        using var headless = new HeadlessHost();
        var journal = new List<string>();
        Probe? parent = null;
        headless.Host.Boot(new DelegateScene("S", s =>
        {
            parent = s.CreateObject("P").AddComponent<Probe>();
            parent.Journal = journal;
            parent.Label = "p";
            var child = s.CreateObject("C", parent.GameObject).AddComponent<Probe>();
            child.Journal = journal;
            child.Label = "c";
        }));
        headless.Step();
        journal.Clear();

        // Only the parent is destroyed; the child has to go with it, and its hook runs after the
        // parent's.
        parent!.GameObject.Destroy();
        headless.Step();

        Assert.Equal(["p.destroy", "c.destroy"], journal);
        Assert.Equal(0, headless.Host.LiveComponentCount);
        Assert.Empty(headless.Host.Scenes.LoadedScenes[0].Objects);
    }

    [Fact]
    public void Transforms_compose_position_rotation_and_scale_through_parents()
    {
        using var headless = new HeadlessHost();
        Scene scene = headless.Host.Boot(new DelegateScene("S", _ => { }));
        var parent = scene.CreateObject("P");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new System.Numerics.Vector2(2, 2);
        var child = scene.CreateObject("C", parent);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);

        var world = child.Transform.Position;
        // The child's (1, 0) is scaled to (2, 0), turned by 90 degrees to (0, 2) and moved by the
        // parent's position to (10, 2).
        Assert.Equal(10f, world.X, 4);
        Assert.Equal(2f, world.Y, 4);

        child.Transform.Position = new System.Numerics.Vector3(10, -4, 0);
        // Setting the world position runs the same chain backwards: (10, -4) less the parent's
        // position is (0, -4), turned back it is (-4, 0), and divided by the scale (-2, 0).
        Assert.Equal(-2f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, child.Transform.LocalPosition.Y, 4);
        // Putting the parent under its own child would close a loop in which no world position
        // could be worked out, so it is refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }
}
