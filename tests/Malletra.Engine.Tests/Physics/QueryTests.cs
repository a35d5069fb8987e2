/*
 * Tests the point and circle queries of the physics world, and that its bodies go away with their
 * scene or host. The query theories share one layout from BuildTable, so their expected names can
 * be worked out from the positions and sizes there. The last two tests count bodies, which
 * includes the static ones made for rails and zones.
 */
using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Physics;
using static Malletra.Engine.Tests.Physics.PhysicsTable;

namespace Malletra.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The Goal spans x 2 to 4 and y -1 to 1, so (3.9, -0.9) is found only when triggers are
    /// included. The point (1, 4) lies right on the Rail yet gives null, because an edge has no
    /// inside.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f, false, "Mallet")]
    [InlineData(0.5f, 0f, false, null)]
    [InlineData(3.9f, -0.9f, false, null)]
    [InlineData(3.9f, -0.9f, true, "Goal")]
    [InlineData(0.2f, -0.1f, true, "Mallet")]
    [InlineData(1f, 4f, true, null)]
    [InlineData(-1.505f, 0.495f, false, "Block")]
    [InlineData(-2f, 0.9f, false, null)]
    public void OverlapPoint_finds_the_solid_collider_under_a_point(float x, float y, bool includeTriggers, string? expected)
    {
        using var headless = new HeadlessHost();
        BuildTable(headless);

        var hit = headless.Host.Physics.OverlapPoint(new Vector2(x, y), includeTriggers);

        Assert.Equal(expected, hit?.GameObject.Name);
    }

    /// <summary>
    /// At (1.5, 0) a radius of 1.2 reaches from x 0.3 to 2.7, overlapping the Mallet's rim at 0.4
    /// and the Goal's side at 2. At (1, 2) the nearest Goal corner is 1.41 away, so a radius of 0.5
    /// finds nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 3.6f, 0.5f, false, "Rail")]
    [InlineData(1.5f, 0f, 1.2f, false, "Mallet")]
    [InlineData(1.5f, 0f, 1.2f, true, "Goal,Mallet")]
    [InlineData(1f, 2f, 0.5f, true, "")]
    [InlineData(-1f, 1.6f, 3f, false, "Block,Mallet,Rail")]
    public void OverlapCircle_lists_each_collider_it_touches_once(float x, float y, float radius, bool includeTriggers, string expected)
    {
        using var headless = new HeadlessHost();
        BuildTable(headless);
        // The list starts with a stray collider, so the name and count checks fail if the query
        // appends instead of replacing old contents.
        var results = new List<Collider2D> { new CircleCollider2D() };

        int count = headless.Host.Physics.OverlapCircle(new Vector2(x, y), radius, results, includeTriggers);

        var names = results.Select(c => c.GameObject.Name).Order(StringComparer.Ordinal);
        Assert.Equal(expected, string.Join(",", names));
        Assert.Equal(results.Count, count);
    }

    [Fact]
    public void Unloading_a_scene_takes_its_bodies_out_of_the_world()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        Rigidbody2D? kept = null;
        Boot(headless, s => kept = AddDisc(s, "Kept", new Vector2(-4f, 0f)), "Persistent");
        var match = Boot(headless, s =>
        {
            AddDisc(s, "Puck", new Vector2(2f, 0f), new Vector2(1f, 0f));
            AddBox(s, "Goal", new Vector2(6f, 0f), new Vector2(1f, 2f), trigger: true);
            AddEdge(s, "Rail", new Vector2(-8f, 4f), new Vector2(8f, 4f));
        }, "Match");
        headless.Step();
        Assert.Equal(4, host.Physics.BodyCount);

        // Unloading is asynchronous and progresses only while frames run, hence the loop that
        // steps the host until the task completes.
        var unload = headless.Start(() => host.Scenes.UnloadSceneAsync(match));
        Assert.True(headless.RunUntil(() => unload.IsCompleted, 1.0));
        headless.Step();

        Assert.Null(host.Physics.OverlapPoint(new Vector2(2f, 0f)));
        Assert.Null(host.Physics.OverlapPoint(new Vector2(6f, 0f), includeTriggers: true));
        Assert.Equal(1, host.Physics.BodyCount);
        // The body from the other scene must survive the unload and still answer queries.
        Assert.Same(kept!.GameObject.GetComponent<CircleCollider2D>(), host.Physics.OverlapPoint(new Vector2(-4f, 0f)));
    }

    [Fact]
    public void Disposing_the_host_empties_the_world()
    {
        var headless = new HeadlessHost();
        Boot(headless, s =>
        {
            AddDisc(s, "Puck", Vector2.Zero);
            AddEdge(s, "Rail", new Vector2(-8f, 4f), new Vector2(8f, 4f));
        });
        // The world is fetched before disposal so that it can still be inspected afterwards.
        var physics = headless.Host.Physics;

        headless.Dispose();

        Assert.Equal(0, physics.BodyCount);
    }

    /// <summary>A mallet at the origin, a goal zone to its right, a block to its left and a rail above.</summary>
    private static void BuildTable(HeadlessHost headless) =>
        Boot(headless, s =>
        {
            AddDisc(s, "Mallet", Vector2.Zero, radius: 0.4f);
            AddBox(s, "Goal", new Vector2(3f, 0f), new Vector2(2f, 2f), trigger: true);
            var block = AddBox(s, "Block", new Vector2(-2f, 0f), new Vector2(0.2f, 2f));
            // The turn points the long side along the (1, 1) diagonal. The point (-1.505, 0.495)
            // lies on that axis 0.7 from the centre, within the half length of 1, while (-2, 0.9)
            // is 0.64 off it and would hit only an unturned box.
            block.Angle = -45f;
            AddEdge(s, "Rail", new Vector2(-8f, 4f), new Vector2(8f, 4f));
        });
}
