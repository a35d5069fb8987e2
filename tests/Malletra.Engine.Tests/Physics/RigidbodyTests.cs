/*
 * Covers how a rigid body and its object's transform stay in step, and how a body responds to
 * velocities, move requests, speed caps, teleports, activation and collider changes. Each test
 * boots a small scene on its own headless host, changes the body or transform, advances the host
 * and compares positions or point queries. Body references are captured from the build callback,
 * which has run by the time Boot returns. Most tests advance by OneStep, so that one frame means
 * exactly one fixed step and expected values can be computed by hand.
 */
using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Physics;
using static Malletra.Engine.Tests.Physics.PhysicsTable;

namespace Malletra.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The four rows cross the order in which body and collider are added with a plain or a moved
    /// and turned parent; the outcome must be the same.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_moving_body_carries_its_transform_in_world_space_and_keeps_its_depth(bool colliderFirst, bool parented)
    {
        using var headless = new HeadlessHost();
        Rigidbody2D? body = null;
        Boot(headless, s =>
        {
            var parent = s.CreateObject("Table");
            if (parented)
            {
                // With this parent the puck's local and world coordinates differ, so a body that
                // wrote its position as a local one would end up elsewhere.
                parent.Transform.Position = new Vector3(10f, -2f, 0f);
                parent.Transform.LocalRotation = 90f;
            }
            var puck = s.CreateObject("Puck", parent);
            // Physics works in x and y only; the z of 5 must come through untouched.
            puck.Transform.Position = new Vector3(1f, 2f, 5f);
            puck.Transform.Rotation = 0f;
            if (colliderFirst)
            {
                puck.AddComponent<CircleCollider2D>().Radius = 0.3f;
            }
            body = puck.AddComponent<Rigidbody2D>();
            body.Velocity = new Vector2(3f, -1.5f);
            // Angular velocity is in radians per second while Rotation is in degrees, so one
            // second at pi turns the puck by 180.
            body.AngularVelocity = MathF.PI;
            if (!colliderFirst)
            {
                puck.AddComponent<CircleCollider2D>().Radius = 0.3f;
            }
        });

        // 60 frames of 1/60 s hold 120 steps: one second of physics.
        headless.RunFor(1.0);

        var transform = body!.Transform;
        // Starting at (1, 2), one second at (3, -1.5) leads to (4, 0.5).
        AssertNear(new Vector2(4f, 0.5f), new Vector2(transform.Position.X, transform.Position.Y), 1e-3f);
        Assert.Equal(5f, transform.Position.Z, 3);
        Assert.Equal(180f, transform.Rotation, 1);
        AssertNear(body.Position, new Vector2(transform.Position.X, transform.Position.Y), 1e-4f);
        Assert.Equal(body.Rotation, transform.Rotation, 2);
        Assert.Same(body.GameObject.GetComponent<CircleCollider2D>(), headless.Host.Physics.OverlapPoint(new Vector2(4f, 0.5f)));
        // One body, even when the collider was added first and had no rigid body to join yet.
        Assert.Equal(1, headless.Host.Physics.BodyCount);
    }

    /// <summary>
    /// The longest move, (1.5, -1), is 1.8 units, which takes about 216 units per second to cover
    /// in a 1/120 s step. The rows with damping 6 require that damping does not make the move fall
    /// short.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0.5f, 0f)]
    [InlineData(false, 0f, -0.3f, 0.8f)]
    [InlineData(false, 0f, 1.5f, -1.0f)]
    [InlineData(false, 6f, -0.3f, 0.8f)]
    [InlineData(true, 0f, 0.5f, 0f)]
    [InlineData(true, 6f, -1.2f, 1.1f)]
    public void MovePosition_reaches_a_near_target_in_one_step_and_then_holds_still(bool kinematic, float damping, float dx, float dy)
    {
        using var headless = new HeadlessHost();
        Rigidbody2D? mallet = null;
        Boot(headless, s =>
        {
            mallet = AddDisc(s, "Mallet", new Vector2(-3f, 1f), radius: 0.4f, kinematic: kinematic);
            mallet.LinearDamping = damping;
        });
        var target = new Vector2(-3f + dx, 1f + dy);

        // The call only files a request; the body travels during the step that follows.
        mallet!.MovePosition(target);
        headless.Step(OneStep);

        AssertNear(target, mallet.Position);
        AssertNear(target, new Vector2(mallet.Transform.Position.X, mallet.Transform.Position.Y));
        // The move's velocity lasts for its step only.
        Assert.Equal(Vector2.Zero, mallet.Velocity);

        // Further steps would expose any velocity left over from the move.
        headless.StepFrames(5, OneStep);
        AssertNear(target, mallet.Position);
    }

    [Fact]
    public void The_last_move_request_before_a_step_wins()
    {
        using var headless = new HeadlessHost();
        Rigidbody2D? mallet = null;
        Boot(headless, s => mallet = AddDisc(s, "Mallet", Vector2.Zero, radius: 0.4f));

        mallet!.MovePosition(new Vector2(1f, 1f));
        // The second target replaces the first. Were the two moves added up, the mallet would end
        // at (0.5, 1.25).
        mallet.MovePosition(new Vector2(-0.5f, 0.25f));
        headless.Step(OneStep);

        AssertNear(new Vector2(-0.5f, 0.25f), mallet.Position);
    }

    [Fact]
    public void A_dynamic_mallet_moved_into_the_puck_pushes_it_and_is_barely_slowed()
    {
        using var headless = new HeadlessHost();
        Rigidbody2D? mallet = null;
        Rigidbody2D? puck = null;
        Boot(headless, s =>
        {
            mallet = AddDisc(s, "Mallet", new Vector2(-1f, 0f), radius: 0.4f);
            // Density 10 on a radius of 0.4 gives a mass of about 5, so that the hit costs the
            // mallet little speed.
            mallet.GameObject.GetRequiredComponent<CircleCollider2D>().Density = 10f;
            puck = AddDisc(s, "Puck", Vector2.Zero, radius: 0.25f, bullet: true);
        });

        // The mallet sweeps 0.05 units a step towards and through the puck's place.
        for (int i = 1; i <= 30; i++)
        {
            // 0.05 units per step is 6 units per second. The discs touch when their centres are
            // 0.65 apart, after about 7 of the 30 steps, and the last target is x = 0.5.
            mallet!.MovePosition(new Vector2(-1f + (0.05f * i), 0f));
            headless.Step(OneStep);
        }

        // The discs are bouncy, so the puck must leave faster than the 6 units per second of the
        // mallet that struck it.
        Assert.True(puck!.Velocity.X > 6f, $"The puck should fly off, got {puck.Velocity}.");
        Assert.True(puck.Position.X > mallet!.Position.X + 0.6f, "The puck should be ahead of the mallet.");
        Assert.True(mallet.Position.X > 0.4f, $"The mallet should keep its course, got {mallet.Position}.");
    }

    /// <summary>
    /// A cap of 0 means no limit, as the last row shows with 12 staying 12.
    /// </summary>
    [Theory]
    [InlineData(5f, 12f, 5f)]
    [InlineData(5f, 3f, 3f)]
    [InlineData(0f, 12f, 12f)]
    public void MaxSpeed_caps_the_speed_after_each_step(float maxSpeed, float speed, float expected)
    {
        using var headless = new HeadlessHost();
        Rigidbody2D? puck = null;
        Boot(headless, s =>
        {
            // (0.6, 0.8) has length 1, so the velocity has exactly the given speed: 12 becomes
            // (7.2, 9.6), and capping it to 5 should leave (3, 4).
            puck = AddDisc(s, "Puck", Vector2.Zero, new Vector2(speed * 0.6f, speed * 0.8f));
            puck.MaxSpeed = maxSpeed;
        });

        headless.Step(OneStep);

        Assert.Equal(expected, puck!.Velocity.Length(), 3);
        // The direction is kept.
        Assert.Equal(0.75f, puck.Velocity.X / puck.Velocity.Y, 3);
    }

    [Theory]
    [InlineData("dynamic")]
    [InlineData("kinematic")]
    [InlineData("static")]
    public void Moving_the_transform_teleports_the_body_before_the_next_step(string kind)
    {
        using var headless = new HeadlessHost();
        Collider2D? collider = null;
        Rigidbody2D? body = null;
        Boot(headless, s =>
        {
            var block = s.CreateObject("Block");
            block.Transform.Position = new Vector3(-4f, 0f, 2f);
            // Without a rigid body the collider stands as a static one, which must follow its
            // transform as well.
            if (kind != "static")
            {
                body = block.AddComponent<Rigidbody2D>();
                body.IsKinematic = kind == "kinematic";
                body.Velocity = new Vector2(0f, 0.5f);
            }
            var box = block.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2f, 0.2f);
            collider = box;
        });
        // This first step lets the body settle at its old place, so the move below acts on a body
        // already in the simulation.
        headless.Step(OneStep);

        collider!.Transform.Position = new Vector3(5f, 5f, 2f);
        collider.Transform.Rotation = 90f;
        headless.Step(OneStep);

        var physics = headless.Host.Physics;
        // The teleport is applied before the step moves the body, so a moving body also covers one
        // step of its own velocity, 0.5 / 120 or about 0.004 units.
        float drift = kind == "static" ? 0f : 0.5f * StepSeconds;
        // Turned a quarter: the long side now runs along y.
        Assert.Same(collider, physics.OverlapPoint(new Vector2(5f, 5.8f + drift)));
        Assert.Null(physics.OverlapPoint(new Vector2(5.8f, 5f + drift)));
        // Nothing may remain at the old place.
        Assert.Null(physics.OverlapPoint(new Vector2(-4f, 0f)));
        if (body is not null)
        {
            AssertNear(new Vector2(5f, 5f + drift), body.Position);
            Assert.Equal(90f, body.Rotation, 3);
            // A teleport keeps the body's own motion.
            AssertNear(new Vector2(0f, 0.5f), body.Velocity);
        }
    }

    [Fact]
    public void Setting_the_position_through_the_rigid_body_moves_transform_and_body_at_once()
    {
        using var headless = new HeadlessHost();
        Rigidbody2D? puck = null;
        Boot(headless, s => puck = AddDisc(s, "Puck", new Vector2(2f, 2f), new Vector2(1f, 0f)));
        headless.Step(OneStep);

        // Unlike a change to the transform, this needs no step: the transform and the point query
        // are checked straight away.
        puck!.Position = Vector2.Zero;
        puck.Velocity = Vector2.Zero;

        Assert.Equal(Vector3.Zero, puck.Transform.Position);
        Assert.Same(puck.GameObject.GetComponent<CircleCollider2D>(), headless.Host.Physics.OverlapPoint(new Vector2(0.1f, 0f)));
        // With the velocity cleared, a few steps must leave the puck where it was put, showing
        // that no older position is written back.
        headless.StepFrames(3, OneStep);
        AssertNear(Vector2.Zero, puck.Position);
    }

    [Fact]
    public void A_body_on_an_inactive_object_neither_moves_nor_collides_until_activated()
    {
        using var headless = new HeadlessHost();
        Rigidbody2D? puck = null;
        EdgeCollider2D? wall = null;
        Boot(headless, s =>
        {
            puck = AddDisc(s, "Puck", new Vector2(-1f, 0f), new Vector2(6f, 0f));
            wall = AddEdge(s, "Wall", new Vector2(1f, -3f), new Vector2(1f, 3f));
        });
        puck!.GameObject.SetActive(false);

        // An active puck would cover 3 units in this half second at 6 units per second.
        headless.RunFor(0.5);
        AssertNear(new Vector2(-1f, 0f), puck.Position);
        Assert.Null(headless.Host.Physics.OverlapPoint(new Vector2(-1f, 0f)));

        // An inactive rail lets the puck through.
        puck.GameObject.SetActive(true);
        wall!.GameObject.SetActive(false);
        headless.RunFor(0.5);
        // The velocity has outlasted the inactive spell: from x = -1 the puck covers about 3 units
        // and passes the wall's place at x = 1.
        Assert.True(puck.Position.X > 1.5f, $"The puck should have passed the inactive rail, got {puck.Position}.");
        Assert.Empty(wall.Contacts().Collisions);
    }

    /// <summary>
    /// A mass of 0 means derived from density times area: pi × 0.25² is 0.19635 for density 1, and
    /// ten times that for density 10. A positive mass overrides it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.19635f)]
    [InlineData(10f, 0f, 1.9635f)]
    [InlineData(1f, 4f, 4f)]
    public void Mass_comes_from_density_unless_it_is_set(float density, float mass, float expected)
    {
        using var headless = new HeadlessHost();
        Rigidbody2D? puck = null;
        Boot(headless, s =>
        {
            puck = AddDisc(s, "Puck", Vector2.Zero);
            puck.GameObject.GetRequiredComponent<CircleCollider2D>().Density = density;
            puck.Mass = mass;
        });

        Assert.Equal(expected, puck!.Mass, 4);

        // Doubling the density doubles a density-driven mass and leaves a set one alone.
        puck.GameObject.GetRequiredComponent<CircleCollider2D>().Density = density * 2f;
        Assert.Equal(mass > 0f ? expected : expected * 2f, puck.Mass, 4);
    }

    [Fact]
    public void A_rigid_body_added_to_a_live_object_takes_over_its_static_colliders()
    {
        using var headless = new HeadlessHost();
        CircleCollider2D? collider = null;
        Boot(headless, s =>
        {
            collider = s.CreateObject("Late").AddComponent<CircleCollider2D>();
        });
        // Until a rigid body is added, the collider belongs to none.
        Assert.Null(collider!.AttachedRigidbody);

        var body = collider.GameObject.AddComponent<Rigidbody2D>();
        body.Velocity = new Vector2(0f, 2f);
        headless.RunFor(0.5);

        Assert.Same(body, collider.AttachedRigidbody);
        // The collider's earlier static body must be gone, not left beside the new one.
        Assert.Equal(1, headless.Host.Physics.BodyCount);
        // Half a second at 2 units per second carries the collider to y = 1.
        Assert.Same(collider, headless.Host.Physics.OverlapPoint(new Vector2(0f, 1f)));
        Assert.Null(headless.Host.Physics.OverlapPoint(new Vector2(0f, -0.3f)));
    }

    [Fact]
    public void Changing_a_live_collider_takes_effect_at_once()
    {
        using var headless = new HeadlessHost();
        Rigidbody2D? puck = null;
        Boot(headless, s => puck = AddDisc(s, "Puck", Vector2.Zero, radius: 0.25f));
        var physics = headless.Host.Physics;
        var collider = puck!.GameObject.GetRequiredComponent<CircleCollider2D>();
        Assert.Null(physics.OverlapPoint(new Vector2(0.8f, 0f)));

        // No step runs between these changes and the queries, so the shape has to be rebuilt by
        // the setters or by the query itself.
        collider.Radius = 1f;
        Assert.Same(collider, physics.OverlapPoint(new Vector2(0.8f, 0f)));

        // The offset moves the circle away from the body's centre: with radius 1 it now spans x 2
        // to 4, so 3.8 is inside and 0.8 is not.
        collider.Offset = new Vector2(3f, 0f);
        Assert.Null(physics.OverlapPoint(new Vector2(0.8f, 0f)));
        Assert.Same(collider, physics.OverlapPoint(new Vector2(3.8f, 0f)));
        Assert.Equal(1, physics.BodyCount);
    }
}
