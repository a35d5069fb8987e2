/*
 * Fails when the game assembly's namespaces use each other in a circle. Graph narrows the engine
 * tests' namespace reading to namespaces the assembly itself declares types in, and the test
 * searches outward from each of them for a way back to its start.
 */
using Malletra.Engine.Tests.Architecture;
using Malletra.Managers;

namespace Malletra.Tests.Architecture;

public class GameNamespaceTests
{
    /// <summary>The game's own namespaces and, for each, the other game namespaces it uses.</summary>
    private static Dictionary<string, Dictionary<string, string>> Graph()
    {
        var assembly = typeof(GameManager).Assembly;
        var own = assembly.GetTypes().Select(t => t.Namespace).OfType<string>().ToHashSet(StringComparer.Ordinal);
        // Both the users and the used are filtered, so engine and library namespaces cannot appear
        // at either end of a use.
        return NamespaceGraph.Of(assembly, "Malletra.")
            .Where(e => own.Contains(e.Key))
            .ToDictionary(e => e.Key, e => e.Value.Where(t => own.Contains(t.Key)).ToDictionary(t => t.Key, t => t.Value));
    }

    [Fact]
    public void No_game_namespace_reaches_itself_through_the_ones_it_uses()
    {
        var graph = Graph();
        var loops = new List<string>();
        foreach (var start in graph.Keys.Order(StringComparer.Ordinal))
        {
            // Breadth first from the start, each namespace remembering how it was reached.
            var cameFrom = new Dictionary<string, string>(StringComparer.Ordinal);
            var queue = new Queue<string>([start]);
            // The start is not entered in cameFrom beforehand, so finding it there means it was
            // reached again. If A uses B and B uses A, the search from A records B from A, then A
            // from B, and stops.
            while (queue.Count > 0 && !cameFrom.ContainsKey(start))
            {
                var at = queue.Dequeue();
                foreach (var next in graph.GetValueOrDefault(at)?.Keys ?? Enumerable.Empty<string>())
                {
                    // Only the first way to a namespace is kept and queued, which also ends the
                    // search when the graph has loops elsewhere.
                    if (cameFrom.TryAdd(next, at))
                    {
                        queue.Enqueue(next);
                    }
                }
            }
            if (cameFrom.TryGetValue(start, out var last))
            {
                var path = new List<string> { start };
                for (var at = last; at != start; at = cameFrom[at])
                {
                    path.Insert(0, $"{at} ({graph[at][path[0]]})");
                }
                loops.Add(start + " -> " + string.Join(" -> ", path));
            }
        }
        Assert.Empty(loops);
        // The reading sees the game's real uses: the game manager loads the menu.
        Assert.Contains("Malletra.Menu", graph["Malletra.Managers"].Keys);
    }
}
