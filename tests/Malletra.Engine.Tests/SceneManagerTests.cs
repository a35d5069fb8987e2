/*
 * Checks loading, unloading and searching of scenes on a headless host. Loads and unloads are
 * begun through Start and, when valid, finish only once the test steps a frame, so the assertions
 * before and after Step pin down the timing. Probe components write their label and hook name to a
 * journal list, which shows which hooks ran and in what order. LiveComponentCount reveals
 * components left over after an unload or a failed build.
 */
using Malletra.Engine.Hosting;
using Malletra.Engine.Scenes;

namespace Malletra.Engine.Tests;

public class SceneManagerTests
{
    /// <summary>
    /// Defines both scenes without loading either. The caller owns the returned host and must
    /// dispose it.
    /// </summary>
    private static (HeadlessHost Headless, List<string> Journal) HostWithScenes()
    {
        var headless = new HeadlessHost();
        var journal = new List<string>();
        foreach (var name in new[] { "Menu", "Match" })
        {
            headless.Host.Scenes.Define(new DelegateScene($"Scenes/{name}", s =>
            {
                // Journal and label are set after AddComponent, yet the tests expect entries such
                // as "Menu.create", so the create hook has to run after this builder has filled
                // them in.
                var probe = s.CreateObject(name).AddComponent<Probe>();
                probe.Journal = journal;
                probe.Label = name;
            }));
        }
        return (headless, journal);
    }

    [Fact]
    public void Load_is_additive_completes_on_a_later_frame_and_builds_a_fresh_scene()
    {
        var (headless, journal) = HostWithScenes();
        using var _ = headless;
        var menu = headless.Start(() => headless.Host.Scenes.LoadSceneAsync("Scenes/Menu"));
        var match = headless.Start(() => headless.Host.Scenes.LoadSceneAsync("Scenes/Match"));
        Assert.False(menu.IsCompleted);
        Assert.Empty(journal);

        headless.Step();

        Assert.True(menu.IsCompletedSuccessfully && match.IsCompletedSuccessfully);
        Assert.Equal(["Menu.create", "Match.create"], journal);
        var scenes = headless.Host.Scenes;
        // Loading Match leaves Menu in place, and the scene loaded first stays active until
        // SetActiveScene is called.
        Assert.Equal(2, scenes.LoadedScenes.Count);
        Assert.Same(menu.Result, scenes.GetSceneByPath("Scenes/Menu"));
        Assert.Same(menu.Result, scenes.ActiveScene);

        scenes.SetActiveScene(match.Result);
        Assert.Same(match.Result, scenes.ActiveScene);
        // Match is active here, but the search still yields the probe of Menu: the active scene
        // gets no precedence.
        Assert.Same(menu.Result, scenes.FindComponent<Probe>()!.Scene);
    }

    [Fact]
    public void Unload_runs_destroy_hooks_and_the_scene_can_no_longer_be_found()
    {
        var (headless, journal) = HostWithScenes();
        using var _ = headless;
        var menu = headless.Start(() => headless.Host.Scenes.LoadSceneAsync("Scenes/Menu"));
        headless.Step();
        var probe = headless.Host.Scenes.FindComponent<Probe>();
        Assert.NotNull(probe);

        var unload = headless.Start(() => headless.Host.Scenes.UnloadSceneAsync(menu.Result));
        // Unloading is deferred like loading: the task stays open until the next step.
        Assert.False(unload.IsCompleted);
        headless.Step();

        Assert.True(unload.IsCompletedSuccessfully);
        Assert.Contains("Menu.destroy", journal);
        Assert.True(probe!.IsDestroyed);
        Assert.Null(headless.Host.Scenes.GetSceneByPath("Scenes/Menu"));
        Assert.Null(headless.Host.Scenes.FindComponent<Probe>());
        Assert.Null(headless.Host.Scenes.ActiveScene);
        Assert.Equal(0, headless.Host.LiveComponentCount);
    }

    [Fact]
    public void An_undefined_path_fails_with_an_error_naming_it_and_the_host_keeps_running()
    {
        var (headless, journal) = HostWithScenes();
        using var _ = headless;

        var missing = headless.Start(() => headless.Host.Scenes.LoadSceneAsync("Scenes/Nowhere"));
        // No frame has been stepped, so the task must already have failed; a pending one would
        // block here with nothing to advance the host. GetResult rethrows the ArgumentException
        // itself rather than an AggregateException.
        var error = Assert.Throws<ArgumentException>(() => missing.GetAwaiter().GetResult());
        Assert.Contains("Scenes/Nowhere", error.Message);

        var menu = headless.Start(() => headless.Host.Scenes.LoadSceneAsync("Scenes/Menu"));
        // One step completes a load in the tests above; the second frame gives the probe's update
        // hook a chance to run.
        headless.StepFrames(2);
        Assert.True(menu.IsCompletedSuccessfully);
        Assert.Contains("Menu.update", journal);
    }

    [Fact]
    public void FindComponent_skips_inactive_and_destroyed_objects()
    {
        using var headless = new HeadlessHost();
        Probe? hidden = null;
        Probe? shown = null;
        headless.Host.Boot(new DelegateScene("S", s =>
        {
            hidden = s.CreateObject("Hidden").AddComponent<Probe>();
            hidden.GameObject.SetActive(false);
            shown = s.CreateObject("Shown").AddComponent<Probe>();
        }));

        // Hidden was created first, so a search that ignored the active flag would return it
        // instead.
        Assert.Same(shown, headless.Host.Scenes.FindComponent<Probe>());
        shown!.GameObject.Destroy();
        // No step lies between Destroy and this search, so a destroyed object has to drop out at
        // once.
        Assert.Null(headless.Host.Scenes.FindComponent<Probe>());
        hidden!.GameObject.SetActive(true);
        Assert.Same(hidden, headless.Host.Scenes.FindComponent<Probe>());
    }

    [Fact]
    public void A_scene_whose_build_throws_leaves_nothing_behind()
    {
        using var headless = new HeadlessHost();
        headless.Host.Scenes.Define(new DelegateScene("Broken", s =>
        {
            // Adding a component before the throw gives the failed load something to clean up;
            // throwing first would let the count of zero pass trivially.
            s.CreateObject("Half").AddComponent<Probe>();
            throw new InvalidOperationException("bad scene");
        }));

        var load = headless.Start(() => headless.Host.Scenes.LoadSceneAsync("Broken"));
        headless.Step();

        Assert.True(load.IsFaulted);
        Assert.Empty(headless.Host.Scenes.LoadedScenes);
        Assert.Equal(0, headless.Host.LiveComponentCount);
    }
}
