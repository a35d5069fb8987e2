/*
 * Checks that code outside the engine's assembly can derive from ToggleGroup. One test takes a
 * generic subclass through the boot and unloading of a scene on a headless host; the other reads
 * constructor and hook accessibility by reflection. The subclass writes its hook calls to a
 * journal list owned by the test, so the list's contents and order are the evidence.
 */
using System.Reflection;
using Malletra.Engine.Hosting;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;

namespace Malletra.Engine.Tests.UI;

public class ToggleGroupTests
{
    [Fact]
    public void A_generic_group_derived_in_another_assembly_gets_its_creation_and_destruction_hooks()
    {
        using var headless = new HeadlessHost();
        var journal = new List<string>();
        // The list is assigned after AddComponent returns, so the create entry reaches it only if
        // OnCreate runs later than that; any earlier and it would land in the component's own
        // default list.
        var scene = headless.Host.Boot(new DelegateScene("Scenes/Toggles", s =>
            s.CreateObject("Modes").AddComponent<ChoiceGroup<int, string>>().Journal = journal));
        headless.Step();

        Assert.Same(scene.FindComponent<ChoiceGroup<int, string>>(), scene.FindComponent<ToggleGroup>());

        var unloading = headless.Start(() => headless.Host.Scenes.UnloadSceneAsync(scene));
        headless.StepFrames(2);

        Assert.True(unloading.IsCompletedSuccessfully);
        Assert.Equal(["create Int32 String", "destroy"], journal);
    }

    [Fact]
    public void The_game_assembly_can_derive_from_it()
    {
        // This assembly sees the engine's internals, so the compiler alone would not notice an
        // internal constructor or hook: the game's assembly would.
        var type = typeof(ToggleGroup);
        Assert.False(type.IsSealed);
        Assert.Contains(type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic), c => c.IsPublic || c.IsFamily);
        foreach (var hook in new[] { "OnCreate", "OnDestroy" })
        {
            var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic)!;
            // IsFamily holds for plain protected alone, so a protected internal or private
            // protected hook fails here too.
            Assert.True(method.IsVirtual && !method.IsFinal && method.IsFamily, hook);
        }
    }

    private sealed class ChoiceGroup<T, TU> : ToggleGroup
    {
        public List<string> Journal { get; set; } = new();

        protected override void OnCreate() => Journal.Add($"create {typeof(T).Name} {typeof(TU).Name}");

        protected override void OnDestroy() => Journal.Add("destroy");
    }
}
