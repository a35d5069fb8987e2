/*
 * Runs one seeded bouncing-disc scene twice on the calling thread and then on six threads at once,
 * and demands exactly equal final positions from each run. Every run creates and disposes its own
 * host, so the threads share only the results array, where each writes a single slot.
 */
using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Physics;

namespace Malletra.Engine.Tests.Physics;

public class ParallelHostsTests
{
    [Fact]
    public void Hosts_stepping_physics_on_threads_of_their_own_give_the_same_result_as_one_alone()
    {
        var alone = Bounce();
        Assert.Equal(alone, Bounce());
        var results = new Vector2[6][];
        // Select hands each lambda its own i, so no two threads write the same slot, and the joins
        // below guarantee the slots are filled before they are compared.
        var threads = Enumerable.Range(0, results.Length).Select(i => new Thread(() => results[i] = Bounce())).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }
        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.All(results, result => Assert.Equal(alone, result));
    }

    /// <summary>Discs bouncing for a while in a box of rails: where they end up.</summary>
    private static Vector2[] Bounce()
    {
        using var headless = new HeadlessHost();
        // The fixed seed, with draws taken in the same order, gives each run identical discs.
        var random = new Random(7);
        var discs = new List<Rigidbody2D>();
        PhysicsTable.Boot(headless, scene =>
        {
            var rails = scene.CreateObject("Rails").AddComponent<EdgeCollider2D>();
            rails.Points = [new(-4, -3), new(4, -3), new(4, 3), new(-4, 3), new(-4, -3)];
            for (int i = 0; i < 30; i++)
            {
                var at = new Vector2(-3.5f + 7f * random.NextSingle(), -2.5f + 5f * random.NextSingle());
                var velocity = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 40f;
                discs.Add(PhysicsTable.AddDisc(scene, $"Disc {i}", at, velocity, radius: 0.1f, bullet: true));
            }
        });
        // 1500 fixed steps of 1/120 s make 12.5 s of bouncing.
        headless.StepFrames(1500, PhysicsTable.OneStep);
        return discs.Select(d => d.Position).ToArray();
    }
}
