/*
 * Checks that pairs of layers can be told to ignore each other, and that this decides both whether
 * bodies pass through and whether contacts are reported. Each scene sends discs at an edge or a
 * trigger zone, runs for one second and judges by where the discs ended and what the probes
 * recorded. The pairs are set on the host's physics, before the scene boots or while its colliders
 * are live, and both must work.
 */
using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Physics;
using static Malletra.Engine.Tests.Physics.PhysicsTable;

namespace Malletra.Engine.Tests.Physics;

public class LayerTests
{
    private const int Puck = 1;
    private const int Mallet = 2;
    private const int Wall = 3;
    private const int Goal = 4;
    private const int Barrier = 5;

    /// <summary>
    /// The cases swap the order of the pair, pair a layer with itself, use both ends of the range,
    /// and ignore a pair that shares just one layer with the bodies, which must change nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1, 3, false, true)]
    [InlineData(1, 3, 3, 1, true, true)]
    [InlineData(1, 3, 1, 2, false, false)]
    [InlineData(1, 3, 3, 3, true, false)]
    [InlineData(5, 5, 5, 5, false, true)]
    [InlineData(31, 0, 0, 31, false, true)]
    [InlineData(31, 0, 30, 0, true, false)]
    [InlineData(0, 0, 0, 1, false, false)]
    public void A_body_on_an_ignored_layer_passes_through(int puckLayer, int wallLayer, int ignoreA, int ignoreB, bool beforeBoot, bool passes)
    {
        using var headless = new HeadlessHost();
        var physics = headless.Host.Physics;
        if (beforeBoot)
        {
            physics.IgnoreLayerCollision(ignoreA, ignoreB);
        }
        Rigidbody2D? puck = null;
        EdgeCollider2D? wall = null;
        Boot(headless, s =>
        {
            puck = AddDisc(s, "Puck", Vector2.Zero, new Vector2(6f, 0f), layer: puckLayer);
            wall = AddEdge(s, "Wall", new Vector2(2f, -3f), new Vector2(2f, 3f), wallLayer);
        });
        if (!beforeBoot)
        {
            // By now the colliders exist, so the new rule has to reach them too.
            physics.IgnoreLayerCollision(ignoreA, ignoreB);
        }

        headless.RunFor(1.0);

        // A free puck gets to x = 6 in the second, while a stopped one cannot bring its centre
        // past the wall at 2.
        Assert.Equal(passes, puck!.Position.X > 2f);
        Assert.Equal(passes, wall!.Contacts().Collisions.Count == 0);
        // Asked with the arguments swapped, since an ignored pair has no order.
        Assert.True(physics.GetIgnoreLayerCollision(ignoreB, ignoreA));
    }

    [Fact]
    public void Ignoring_can_be_undone_for_live_colliders()
    {
        using var headless = new HeadlessHost();
        var physics = headless.Host.Physics;
        physics.IgnoreLayerCollision(Puck, Wall);
        Rigidbody2D? puck = null;
        Boot(headless, s =>
        {
            puck = AddDisc(s, "Puck", Vector2.Zero, new Vector2(6f, 0f), layer: Puck);
            AddEdge(s, "Wall", new Vector2(2f, -3f), new Vector2(2f, 3f), Wall);
        });

        // Names the pair the other way round from the call that ignored it, and must still undo
        // it.
        physics.IgnoreLayerCollision(Wall, Puck, ignore: false);
        headless.RunFor(1.0);

        Assert.False(physics.GetIgnoreLayerCollision(Puck, Wall));
        Assert.True(puck!.Position.X < 2f);
    }

    [Fact]
    public void Goal_zones_see_only_the_puck_and_the_centre_barrier_stops_only_mallets()
    {
        using var headless = new HeadlessHost();
        var physics = headless.Host.Physics;
        physics.IgnoreLayerCollision(Goal, Mallet);
        physics.IgnoreLayerCollision(Barrier, Puck);
        Rigidbody2D? puck = null;
        Rigidbody2D? mallet = null;
        BoxCollider2D? goal = null;
        Boot(headless, s =>
        {
            // The discs run along y = 1, -1 and -2, far enough apart not to touch one another, so
            // only the barrier and the goal can affect them.
            puck = AddDisc(s, "Puck", new Vector2(0f, 1f), new Vector2(8f, 0f), layer: Puck);
            mallet = AddDisc(s, "Mallet", new Vector2(0f, -1f), new Vector2(8f, 0f), radius: 0.4f, layer: Mallet);
            AddEdge(s, "Barrier", new Vector2(2f, -3f), new Vector2(2f, 3f), Barrier);
            goal = AddBox(s, "Goal", new Vector2(5f, 0f), new Vector2(1f, 6f), trigger: true, layer: Goal);
            // The mallet is sent at the goal zone from the far side of the barrier too.
            AddDisc(s, "Other mallet", new Vector2(7f, -2f), new Vector2(-8f, 0f), radius: 0.4f, layer: Mallet);
        });

        headless.RunFor(1.0);

        var entry = Assert.Single(goal!.Contacts().Triggers);
        Assert.Same(puck!.GameObject.GetComponent<CircleCollider2D>(), entry);
        Assert.True(puck.Position.X > 5f, $"The puck should have crossed the barrier, got {puck.Position}.");
        Assert.True(mallet!.Position.X < 2f, $"The barrier should have stopped the mallet, got {mallet.Position}.");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Layers_outside_0_to_31_are_refused(int layer)
    {
        using var headless = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => headless.Host.Physics.IgnoreLayerCollision(layer, 0));
        // The collider belongs to no object here, so the setter itself has to check the range.
        Assert.Throws<ArgumentOutOfRangeException>(() => new CircleCollider2D().Layer = layer);
    }
}
