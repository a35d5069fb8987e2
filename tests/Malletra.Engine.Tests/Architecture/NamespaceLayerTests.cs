using Malletra.Engine.Hosting;

namespace Malletra.Engine.Tests.Architecture;

public class NamespaceLayerTests
{
    private const string Prefix = "Malletra.Engine.";

    /// <summary>The engine's layers, lowest first: a namespace uses only those of a lower rank.</summary>
    private static readonly Dictionary<string, int> Ranks = new()
    {
        ["Timing"] = 0,
        ["Diagnostics"] = 1,
        ["Platform"] = 2,
        ["Settings"] = 3,
        ["Tasks"] = 3,
        ["Objects"] = 4,
        ["Physics"] = 5,
        ["Rendering"] = 5,
        ["Audio"] = 5,
        ["Audio.Metering"] = 6,
        ["Audio.Synthesis"] = 6,
        ["Audio.Mixing"] = 7,
        ["Input"] = 6,
        ["UI"] = 8,
        ["Scenes"] = 9,
        ["Hosting"] = 10,
    };

    /// <summary>
    /// The one use that goes up, from the component base class: its host is the game's way to every
    /// service. Contacts reach a component through the receivers in Physics, so Objects names no collider.
    /// </summary>
    private static readonly HashSet<(string From, string To)> Upward = [("Objects", "Hosting")];

    private static Dictionary<string, Dictionary<string, string>> Graph() =>
        NamespaceGraph.Of(typeof(GameHost).Assembly, Prefix);

    [Fact]
    public void Every_namespace_uses_only_the_layers_below_it_but_for_the_component_base()
    {
        var graph = Graph();
        var wrong = new List<string>();
        foreach (var (from, targets) in graph)
        {
            foreach (var (to, by) in targets)
            {
                string a = from[Prefix.Length..], b = to[Prefix.Length..];
                if (!Ranks.TryGetValue(a, out int fromRank) || !Ranks.TryGetValue(b, out int toRank))
                {
                    wrong.Add($"{a} -> {b} ({by}): a namespace with no layer");
                }
                else if (toRank >= fromRank && !Upward.Contains((a, b)))
                {
                    wrong.Add($"{a} -> {b} ({by})");
                }
            }
        }
        Assert.Empty(wrong);
        // The reading sees what the code does: the host composes every part.
        Assert.Equal(
            ["Audio", "Diagnostics", "Input", "Objects", "Physics", "Platform", "Rendering", "Scenes", "Settings", "Tasks", "Timing", "UI"],
            graph[Prefix + "Hosting"].Keys.Select(k => k[Prefix.Length..]).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_only_namespaces_that_use_each_other_are_the_component_base_with_its_host()
    {
        Assert.Equal(
            [$"{Prefix}Hosting <-> {Prefix}Objects"],
            NamespaceGraph.TwoWayPairs(Graph()));
    }
}
