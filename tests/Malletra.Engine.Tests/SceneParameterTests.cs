/*
 * Checks that parameters given to LoadSceneAsync or Boot reach the scene's builder, and that a
 * mismatch is refused. SeatedScene copies the two names it receives into probe labels, and Labels
 * reads them back from the finished scene, so comparing arrays shows which parameters a build
 * used. Host defines that scene beside a plain one that takes none.
 */
using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.Scenes;

namespace Malletra.Engine.Tests;

/// <summary>A scene built from what its load hands it, with no global place the builder reads.</summary>
public class SceneParameterTests
{
    private sealed record Seats(string Left, string Right);

    /// <summary>
    /// A type SeatedScene does not accept, used to provoke the refusal.
    /// </summary>
    private sealed record OtherSeats(string Left);

    /// <summary>Names its two probes after the seats it is loaded with.</summary>
    private sealed class SeatedScene : SceneDefinition<Seats>
    {
        public override string Path => "Scenes/Seated";

        /// <summary>
        /// Used when a load names no parameters, which gives the labels "nobody", "nobody".
        /// </summary>
        protected override Seats Defaults { get; } = new("nobody", "nobody");

        protected override void Build(Scene scene, Seats parameters)
        {
            scene.CreateObject("Left").AddComponent<Probe>().Label = parameters.Left;
            scene.CreateObject("Right").AddComponent<Probe>().Label = parameters.Right;
        }
    }

    private static HeadlessHost Host()
    {
        var headless = new HeadlessHost();
        headless.Host.Scenes.Define(new SeatedScene());
        headless.Host.Scenes.Define(new DelegateScene("Scenes/Plain", s => s.CreateObject("Plain").AddComponent<Probe>()));
        return headless;
    }

    /// <summary>
    /// Expects a Probe on each object and relies on Objects keeping creation order, left before
    /// right.
    /// </summary>
    private static string[] Labels(Scene scene) => [.. scene.Objects.Select(o => o.GetComponent<Probe>()!.Label)];

    [Fact]
    public void Each_load_builds_from_its_own_parameters_and_a_load_without_them_from_the_defaults()
    {
        using var headless = Host();
        var scenes = headless.Host.Scenes;
        var first = headless.Start(() => scenes.LoadSceneAsync("Scenes/Seated", new Seats("ana", "ben")));
        var second = headless.Start(() => scenes.LoadSceneAsync("Scenes/Seated", new Seats("cleo", "dan")));
        // All three loads are pending together before the single step, so parameters kept per
        // definition instead of per load would show up as mixed labels.
        var plain = headless.Start(() => scenes.LoadSceneAsync("Scenes/Seated"));
        headless.Step();

        Assert.Equal(["ana", "ben"], Labels(first.Result));
        Assert.Equal(["cleo", "dan"], Labels(second.Result));
        Assert.Equal(["nobody", "nobody"], Labels(plain.Result));
        // Boot returns a built scene directly, with no step needed before its labels are read.
        Assert.Equal(["eve", "fay"], Labels(headless.Host.Boot("Scenes/Seated", new Seats("eve", "fay"))));
    }

    [Fact]
    public void Parameters_a_scene_does_not_take_are_refused_at_the_call_and_nothing_is_built()
    {
        using var headless = Host();
        var scenes = headless.Host.Scenes;
        var wrong = headless.Start(() => scenes.LoadSceneAsync("Scenes/Seated", new OtherSeats("ana")));
        var none = headless.Start(() => scenes.LoadSceneAsync("Scenes/Plain", new Seats("ana", "ben")));

        // Exception is null on an unfinished task, so reading it before any step proves the
        // refusal happens at the call. The task wraps the error in an AggregateException, hence
        // InnerException.
        Assert.Contains("takes Seats, not OtherSeats", Assert.IsType<ArgumentException>(wrong.Exception!.InnerException).Message);
        Assert.Contains("takes no parameters", Assert.IsType<ArgumentException>(none.Exception!.InnerException).Message);
        Assert.Throws<ArgumentException>(() => headless.Host.Boot("Scenes/Plain", new Seats("ana", "ben")));
        // A load that had been queued despite its error would be built in this frame and appear in
        // LoadedScenes.
        headless.Step();
        Assert.Empty(scenes.LoadedScenes);
    }
}
