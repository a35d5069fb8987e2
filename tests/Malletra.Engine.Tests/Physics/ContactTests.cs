/*
 * Checks what the physics step tells components about collisions and trigger entries: which side
 * hears what, with which numbers, in what order and how often. Most tests boot a small scene of
 * discs, boxes and edges, run the headless host for a fixed time and read the lists that
 * ContactProbe kept on each object. Others put a callback on a probe to throw, or to destroy or
 * move things, while contacts are being reported. The start positions and speeds are chosen so
 * that the contact falls well inside the simulated time, so changing one means working out the
 * others again.
 */
using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using static Malletra.Engine.Tests.Physics.PhysicsTable;

namespace Malletra.Engine.Tests.Physics;

public class ContactTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(-60f)]
    public void A_bullet_puck_at_200_units_per_second_bounces_off_a_thin_rail(float degrees)
    {
        using var headless = new HeadlessHost();
        Rigidbody2D? puck = null;
        EdgeCollider2D? rail = null;
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        // The speed is 200 at any angle and only the share across the rail varies. At -60 degrees
        // that share is 100, and the puck climbs down about 8.7 units before it hits, well within
        // the rail's 40.
        var velocity = new Vector2(200f * cos, 200f * sin);
        Boot(headless, s =>
        {
            puck = AddDisc(s, "Puck", Vector2.Zero, velocity, radius: 0.25f, bullet: true);
            rail = AddEdge(s, "Rail", new Vector2(5f, -40f), new Vector2(5f, 40f));
        });

        for (int frame = 0; frame < 12; frame++)
        {
            headless.Step();
            // Checked in every frame, so a puck that slips through and comes back later is still
            // caught. The disc touches the rail with its centre at 4.75, which leaves 0.05 of
            // slack below the limit of 4.8.
            Assert.True(puck!.Position.X < 5f - 0.2f, $"The puck went through the rail: {puck.Position} in frame {frame}.");
        }

        // Asks for at least half of the speed across the rail to come back, so the exact
        // restitution does not matter.
        Assert.True(puck!.Velocity.X < -100f * cos, $"The puck should have bounced back, got {puck.Velocity}.");
        var hit = Assert.Single(puck.Contacts().Collisions);
        Assert.Same(rail, hit.OtherCollider);
        // The hook sees the speed the puck hit with, not the one it left with.
        AssertNear(-velocity, hit.RelativeVelocity, 1e-3f);
        Assert.Same(puck.GameObject.GetComponent<CircleCollider2D>(), Assert.Single(rail!.Contacts().Collisions).OtherCollider);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    [InlineData(-75f)]
    public void A_hit_says_where_it_touched_which_way_and_how_hard_along_the_normal(float degrees)
    {
        using var headless = new HeadlessHost();
        Rigidbody2D? puck = null;
        EdgeCollider2D? rail = null;
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var velocity = new Vector2(20f * cos, 20f * sin);
        Boot(headless, s =>
        {
            puck = AddDisc(s, "Puck", new Vector2(3f, 0f), velocity, radius: 0.25f);
            rail = AddEdge(s, "Rail", new Vector2(5f, -40f), new Vector2(5f, 40f));
        });

        // The slowest case, -75 degrees, crosses the 1.75 units to the rail at about 5.2 units per
        // second and needs about 0.34 s.
        headless.RunFor(0.5);

        var hit = Assert.Single(puck!.Contacts().Collisions);
        // A glancing hit closes on the rail only with the part of its speed across it.
        Assert.Equal(20f * cos, hit.ImpactSpeed, 1e-2f);
        // The normal points from the object that gets the hook towards the other one, so the rail
        // sees the same direction negated.
        AssertNear(new Vector2(1f, 0f), hit.Normal, 1e-3f);
        Assert.Equal(5f, hit.Point.X, 0.05f);
        var seenByRail = Assert.Single(rail!.Contacts().Collisions);
        AssertNear(new Vector2(-1f, 0f), seenByRail.Normal, 1e-3f);
        Assert.Equal(hit.ImpactSpeed, seenByRail.ImpactSpeed, 1e-4f);
        // Compared exactly, with no tolerance: both sides must report the very same point.
        Assert.Equal(hit.Point, seenByRail.Point);
    }

    [Fact]
    public void A_trigger_reports_each_entry_once_after_the_step_and_again_after_reentry()
    {
        using var headless = new HeadlessHost();
        Rigidbody2D? puck = null;
        BoxCollider2D? zone = null;
        var seen = new List<(float BodyX, float TransformX, FramePhase Phase)>();
        Boot(headless, s =>
        {
            puck = AddDisc(s, "Puck", Vector2.Zero, new Vector2(6f, 0f));
            zone = AddBox(s, "Zone", new Vector2(3f, 0f), new Vector2(1f, 1f), trigger: true);
            // Body position, transform position and phase are read inside the hook, because by the
            // time the run ends they have moved on.
            zone.Contacts().OnTrigger = (_, _) => seen.Add((puck.Position.X, puck.Transform.Position.X, headless.Host.Phase));
        });

        // In at x = 2.25 (t = 0.375 s), out past x = 3.75, on to x = 6.
        headless.RunFor(1.0);
        Assert.Single(zone!.Contacts().Triggers);

        // After one second at 6 units per second the puck is near x = 6, so it now enters the zone
        // from the right, at x = 3.75.
        puck!.Velocity = new Vector2(-6f, 0f);
        headless.RunFor(1.0);

        var probe = zone!.Contacts();
        Assert.Equal(2, probe.Triggers.Count);
        Assert.All(probe.Triggers, other => Assert.Same(puck.GameObject.GetComponent<CircleCollider2D>(), other));
        // Each entry comes in the step the puck crossed the edge, with the transform already synced.
        Assert.InRange(seen[0].BodyX, 2.25f, 2.25f + 0.1f);
        Assert.InRange(seen[1].BodyX, 3.75f - 0.1f, 3.75f);
        Assert.All(seen, entry => Assert.Equal(entry.BodyX, entry.TransformX));
        Assert.All(seen, entry => Assert.Equal(FramePhase.FixedStep, entry.Phase));
        // Only the trigger's object hears of it; the puck passes untouched.
        Assert.Empty(puck.Contacts().Triggers);
        Assert.Empty(puck.Contacts().Collisions);
        // Six units out and six back end at the start only if the zone neither slowed nor
        // deflected the puck.
        AssertNear(new Vector2(0f, 0f), puck.Position, 1e-3f);
    }

    [Theory]
    [InlineData(4f, 0f, -2f, 0f, false)]
    [InlineData(3f, 1f, -1f, 1f, false)]
    [InlineData(5f, 0f, 0f, 0f, true)]
    public void Both_sides_get_the_relative_velocity_from_before_the_impact(float avx, float avy, float bvx, float bvy, bool bIsRail)
    {
        using var headless = new HeadlessHost();
        Rigidbody2D? a = null;
        Collider2D? b = null;
        var va = new Vector2(avx, avy);
        var vb = new Vector2(bvx, bvy);
        Boot(headless, s =>
        {
            a = AddDisc(s, "A", Vector2.Zero, va, radius: 0.5f);
            b = bIsRail
                ? AddEdge(s, "Rail", new Vector2(2f, -5f), new Vector2(2f, 5f))
                : AddDisc(s, "B", new Vector2(3f, 0f), vb, radius: 0.5f).GameObject.GetRequiredComponent<CircleCollider2D>();
        });

        // Enough for all three cases: the gap of 2 between the discs closes at 6 or 4 units per
        // second, in at most 0.5 s, and the rail is reached after 0.3 s.
        headless.RunFor(1.0);

        var ownSide = Assert.Single(a!.Contacts().Collisions);
        Assert.Same(a!.GameObject.GetComponent<CircleCollider2D>(), ownSide.Collider);
        Assert.Same(b, ownSide.OtherCollider);
        // Relative velocity is the other's minus one's own. In the first case A gets (-2, 0) - (4,
        // 0) = (-6, 0) and B gets (6, 0).
        AssertNear(vb - va, ownSide.RelativeVelocity, 1e-5f);

        var otherSide = Assert.Single(b!.Contacts().Collisions);
        Assert.Same(b, otherSide.Collider);
        Assert.Same(ownSide.Collider, otherSide.OtherCollider);
        AssertNear(va - vb, otherSide.RelativeVelocity, 1e-5f);

        // Makes sure the impact did change A's velocity. Otherwise the values from before and
        // after would be the same and the checks above would prove nothing.
        Assert.NotEqual(va, a.Velocity);
    }

    /// <summary>
    /// Changes to the world that the test below makes from inside a collision hook.
    /// </summary>
    public enum HookAction
    {
        MakeKinematic,
        DestroyOther,
        DestroySelf,
        Teleport,
        AddBody,
    }

    [Theory]
    [InlineData(HookAction.MakeKinematic)]
    [InlineData(HookAction.DestroyOther)]
    [InlineData(HookAction.DestroySelf)]
    [InlineData(HookAction.Teleport)]
    [InlineData(HookAction.AddBody)]
    public void A_contact_hook_may_change_the_world(HookAction action)
    {
        using var headless = new HeadlessHost();
        Rigidbody2D? puck = null;
        BoxCollider2D? wall = null;
        // The scene is kept because the AddBody case creates a disc in it after booting, from
        // within the hook.
        var scene = Boot(headless, s =>
        {
            puck = AddDisc(s, "Puck", Vector2.Zero, new Vector2(5f, 0f));
            wall = AddBox(s, "Wall", new Vector2(2f, 0f), new Vector2(0.2f, 6f));
        });
        int hooks = 0;
        puck!.Contacts().OnCollision = (probe, _) =>
        {
            hooks++;
            switch (action)
            {
                case HookAction.MakeKinematic:
                    puck!.IsKinematic = true;
                    // Set inside the hook, this velocity must survive the rest of the step and not
                    // be overwritten by the bounce.
                    puck.Velocity = new Vector2(0f, 2f);
                    break;
                case HookAction.DestroyOther:
                    wall!.GameObject.Destroy();
                    break;
                case HookAction.DestroySelf:
                    probe.GameObject.Destroy();
                    break;
                case HookAction.Teleport:
                    puck!.Position = new Vector2(-5f, 0f);
                    break;
                case HookAction.AddBody:
                    AddDisc(scene, "Spawned", new Vector2(-3f, 3f));
                    break;
            }
        };

        headless.RunFor(1.0);

        // Whatever the hook did, the contact must be reported to the puck exactly once.
        Assert.Equal(1, hooks);
        Assert.Equal(0, headless.Host.Log.ErrorCount);
        // Searches the text as well as the error count, so a message about something locked fails
        // the test even if it was not logged as an error.
        Assert.DoesNotContain(headless.Host.Log.Lines, line => line.Contains("locked", StringComparison.OrdinalIgnoreCase));
        var physics = headless.Host.Physics;
        switch (action)
        {
            case HookAction.MakeKinematic:
                Assert.True(puck!.IsKinematic);
                // Pushed by nothing any more: it slides straight up at the speed it was given.
                AssertNear(new Vector2(0f, 2f), puck.Velocity);
                // The hit comes about a third of a second in, which leaves some 0.67 s at 2 units
                // per second, or about 1.3 units of climb.
                Assert.True(puck.Position.Y > 1f, $"Expected the puck well up the table, got {puck.Position}.");
                break;
            case HookAction.DestroyOther:
                Assert.Equal(1, physics.BodyCount);
                // The point (2, 2) lies inside the wall, which spans y from -3 to 3, so a collider
                // left behind would be found here.
                Assert.Null(physics.OverlapPoint(new Vector2(2f, 2f)));
                break;
            case HookAction.DestroySelf:
                Assert.True(puck!.IsDestroyed);
                Assert.Equal(1, physics.BodyCount);
                // Allows none or one: the wall may or may not have been told before the puck's
                // hook destroyed the puck.
                Assert.Empty(wall!.Contacts().Collisions.Skip(1));
                break;
            case HookAction.Teleport:
                // Setting the position keeps the motion, so the rebound carries the puck on to the
                // left from -5.
                Assert.True(puck!.Position.X < -5f, $"Expected the puck beyond -5 on its way back, got {puck.Position}.");
                break;
            case HookAction.AddBody:
                Assert.Equal(3, physics.BodyCount);
                // The disc was added without a velocity and away from the puck's path, so it
                // should still be where it was put.
                Assert.NotNull(physics.OverlapPoint(new Vector2(-3f, 3f)));
                break;
        }
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_step_goes_on()
    {
        using var headless = new HeadlessHost();
        Rigidbody2D? puck = null;
        ContactProbe? second = null;
        BoxCollider2D? wall = null;
        Boot(headless, s =>
        {
            puck = AddDisc(s, "Puck", Vector2.Zero, new Vector2(5f, 0f));
            puck.Contacts().OnCollision = (_, _) => throw new InvalidOperationException("thud");
            // Added after the probe that throws, so its one recorded collision shows that the
            // error did not keep the next component from its hook.
            second = puck.GameObject.AddComponent<ContactProbe>();
            wall = AddBox(s, "Wall", new Vector2(2f, 0f), new Vector2(0.2f, 6f));
        });

        headless.RunFor(1.0);

        Assert.Equal(1, headless.Host.Log.ErrorCount);
        Assert.Contains(headless.Host.Log.Lines, l => l.Contains("ContactProbe.OnCollisionEnter") && l.Contains("thud"));
        Assert.Single(second!.Collisions);
        Assert.Single(wall!.Contacts().Collisions);
        Assert.True(puck!.Velocity.X < 0f && puck.Position.X < 1f, $"The puck should have bounced, got {puck.Position} at {puck.Velocity}.");
    }

    [Fact]
    public void A_contact_hook_that_throws_on_every_bounce_logs_its_stack_once_and_counts_the_rest()
    {
        using var headless = new HeadlessHost();
        Rigidbody2D? puck = null;
        Boot(headless, s =>
        {
            // A disc between two walls, bouncing off each in turn.
            puck = AddDisc(s, "Puck", Vector2.Zero, new Vector2(8f, 0f));
            // Full restitution keeps the puck from losing speed, so it goes on bouncing for the
            // whole run.
            puck.GameObject.GetComponent<CircleCollider2D>()!.Restitution = 1f;
            puck.Contacts().OnCollision = (_, _) => throw new InvalidOperationException("thud");
            AddBox(s, "Left Wall", new Vector2(-2f, 0f), new Vector2(0.2f, 6f));
            AddBox(s, "Right Wall", new Vector2(2f, 0f), new Vector2(0.2f, 6f));
        });

        headless.RunFor(10.0);
        int bounces = puck!.Contacts().Collisions.Count;
        var log = headless.Host.Log;
        // The centre travels about 3.3 units between walls at 8 units per second, which gives
        // roughly 24 bounces in 10 s. Ten is a loose lower bound that keeps the counts below
        // meaningful.
        Assert.True(bounces >= 10, $"{bounces} bounces");
        // Every throw counts as an error, though only the first is written with its stack.
        Assert.Equal(bounces, log.ErrorCount);
        Assert.Single(log.Lines, l => l.Contains("ContactProbe.OnCollisionEnter", StringComparison.Ordinal));

        puck!.GameObject.Destroy();
        headless.Step();
        // The repeats are summed up after the object is destroyed and a step has run. The first
        // throw already has its own line, hence bounces - 1.
        Assert.Contains($"ContactProbe.OnCollisionEnter threw {bounces - 1} more times", log.Lines.Last(l => l.Contains("threw", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Components_of_an_object_destroyed_by_an_earlier_hook_hear_nothing(bool triggers)
    {
        using var headless = new HeadlessHost();
        var probes = new List<ContactProbe>();
        Boot(headless, s =>
        {
            if (triggers)
            {
                // Two zones on top of each other: the puck enters both in the same step.
                AddDisc(s, "Puck", Vector2.Zero, new Vector2(5f, 0f));
                probes.Add(AddBox(s, "Zone A", new Vector2(2f, 0f), Vector2.One, trigger: true).Contacts());
                probes.Add(AddBox(s, "Zone B", new Vector2(2f, 0f), Vector2.One, trigger: true).Contacts());
            }
            else
            {
                probes.Add(AddDisc(s, "A", Vector2.Zero, new Vector2(3f, 0f)).Contacts());
                probes.Add(AddDisc(s, "B", new Vector2(2f, 0f), new Vector2(-3f, 0f)).Contacts());
            }
        });
        // Each probe destroys the other, so the test holds whichever is told first: that one hears
        // its contact, and the other, now destroyed, must hear nothing.
        probes[0].OnTrigger = (_, _) => probes[1].GameObject.Destroy();
        probes[1].OnTrigger = (_, _) => probes[0].GameObject.Destroy();
        probes[0].OnCollision = (_, _) => probes[1].GameObject.Destroy();
        probes[1].OnCollision = (_, _) => probes[0].GameObject.Destroy();

        headless.RunFor(1.0);

        int heard = probes.Sum(p => p.Triggers.Count + p.Collisions.Count);
        Assert.Equal(1, heard);
        // Exactly one is destroyed. Two would mean that the second hook ran as well.
        Assert.Single(probes, p => p.IsDestroyed);
        Assert.Equal(0, headless.Host.Log.ErrorCount);
    }

    [Fact]
    public void Each_receiver_hears_only_its_own_kind_of_contact_in_component_order()
    {
        using var headless = new HeadlessHost();
        var heard = new List<string>();
        Boot(headless, s =>
        {
            // The puck crosses a zone, hits a wall and comes back through the zone; each part carries
            // its probe, then one receiver of each kind.
            AddDisc(s, "Puck", Vector2.Zero, new Vector2(5f, 0f));
            var zone = AddBox(s, "Zone", new Vector2(1.5f, 0f), Vector2.One, trigger: true);
            var wall = AddBox(s, "Wall", new Vector2(3f, 0f), new Vector2(0.2f, 6f));
            foreach (var part in new[] { zone, wall })
            {
                string name = part.GameObject.Name;
                part.Contacts().OnTrigger = (_, _) => heard.Add($"{name} probe trigger");
                part.Contacts().OnCollision = (_, _) => heard.Add($"{name} probe collision");
                // The collision listener comes before the trigger listener on both objects, so a
                // hook sent to the wrong kind of receiver would show up as an extra entry.
                part.GameObject.AddComponent<CollisionListener>().Heard = heard;
                part.GameObject.AddComponent<TriggerListener>().Heard = heard;
            }
        });

        headless.RunFor(1.0);

        // Each contact yields two entries, the probe's and then the matching listener's, as the
        // probe was on the object first.
        Assert.Equal(["Zone probe trigger", "Zone trigger", "Wall probe collision", "Wall collision", "Zone probe trigger", "Zone trigger"], heard);
    }

    private sealed class TriggerListener : Component, ITriggerReceiver
    {
        public List<string>? Heard { get; set; }

        public void OnTriggerEnter(Collider2D other) => Heard?.Add($"{GameObject.Name} trigger");
    }

    private sealed class CollisionListener : Component, ICollisionReceiver
    {
        public List<string>? Heard { get; set; }

        public void OnCollisionEnter(Collision2D collision) => Heard?.Add($"{GameObject.Name} collision");
    }
}
