/*
 * Sends a puck into walls in a small physics scene and checks the sounds that follow: their gain,
 * pitch and pan, the clips picked and the source that plays them. Rink builds the scene; a test
 * then sets the body's velocity and lets the headless stage run until a condition holds or the
 * time is up. The results are read back from the audio sources. Full restitution and zero friction
 * let one push give a long run of hits.
 */
using System.Numerics;
using Malletra.Engine.Audio;
using Malletra.Engine.Physics;
using Malletra.Match;
using Malletra.Match.Sound;

namespace Malletra.Tests.Components.Match;

public class PuckHitSoundTests
{
    private const float Threshold = 10f;
    private const float TopSpeed = 52f;

    /// <summary>A puck between two walls, with three sources and two clips of each kind.</summary>
    private sealed class Rink : IDisposable
    {
        public Rink()
        {
            Stage = new ComponentStage(scene =>
            {
                // Built first, added in the order the puck has always had: the puck, its body, its disc, its voices.
                Body = new Rigidbody2D { FixedRotation = true };
                Sources = [new AudioSource(), new AudioSource(), new AudioSource()];
                Puck = ComponentStage.Add(scene, "Puck", new Puck
                {
                    _rigidbody2D = Body,
                    _audioSources = Sources,
                    _normalHitClips = [Clip("normal 0"), Clip("normal 1")],
                    _hardHitClips = [Clip("hard 0"), Clip("hard 1")],
                    _hardHitThreshold = Threshold,
                    _topSpeed = TopSpeed,
                    _events = new(),
                });
                // The knock takes the puck itself as its argument, so it cannot be set in the
                // initializer above.
                Puck._knock = new PuckKnock(Puck);
                Puck.GameObject.AddComponent(Body);
                var disc = Puck.GameObject.AddComponent<CircleCollider2D>();
                disc.Radius = 0.25f;
                disc.Restitution = 1f;
                disc.Friction = 0f;
                for (int i = 0; i < Sources.Length; i++)
                {
                    ComponentStage.Add(scene, $"Hit {i}", Sources[i], Puck.GameObject);
                }
                // The boxes are 0.5 wide, so their inner faces lie at x = -1.75 and x = 1.75. With
                // a disc of radius 0.25, the puck's centre travels 1.5 from the middle to the
                // first hit and 3 between later ones.
                foreach (float x in new[] { -2f, 2f })
                {
                    var wall = scene.CreateObject($"Wall {x}");
                    wall.Transform.Position = new Vector3(x, 0f, 0f);
                    var box = wall.AddComponent<BoxCollider2D>();
                    box.Size = new Vector2(0.5f, 10f);
                    box.Restitution = 1f;
                    box.Friction = 0f;
                }
            });
        }

        public ComponentStage Stage { get; }

        public Puck Puck { get; private set; } = null!;

        public Rigidbody2D Body { get; private set; } = null!;

        public AudioSource[] Sources { get; private set; } = null!;

        /// <summary>
        /// Counts one-shots, not collisions: a knock that layers a soft and a hard take adds two.
        /// </summary>
        public int Hits => Sources.Sum(s => s.OneShotCount);

        public void Dispose() => Stage.Dispose();

        private static AudioClip Clip(string name) => new(name, new float[100], 1000);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(9.99f)]
    [InlineData(30f)]
    [InlineData(TopSpeed)]
    public void A_hit_plays_the_soft_and_hard_takes_at_the_shares_its_impact_speed_gives_placed_where_it_struck(float speed)
    {
        using var rink = new Rink();
        rink.Body.Velocity = new Vector2(speed, 0f);

        // At the slowest speed, 2, the way to the wall takes 1.5 / 2 = 0.75 s, which still fits
        // the limit of 1.
        Assert.True(rink.Stage.Headless.RunUntil(() => rink.Hits > 0, 1));

        // The right wall's face is at x = 1.75: a rail, on the right of the table.
        var expected = HitSound.For(speed, TopSpeed, HitMaterial.Rail, 1.75f);
        // Gains are summed by kind, so a kind that was not played counts as 0.
        float soft = 0f, hard = 0f;
        while (rink.Sources[0].PendingOneShots.TryTake(out var shot))
        {
            Assert.Equal(expected.Pitch, shot.Pitch, 1e-3f);
            Assert.Equal(expected.Pan, shot.Pan, 1e-3f);
            if (shot.Clip.Name.StartsWith("hard", StringComparison.Ordinal))
            {
                hard += shot.Gain;
            }
            else
            {
                soft += shot.Gain;
            }
        }
        Assert.Equal(expected.SoftGain, soft, 1e-3f);
        Assert.Equal(expected.HardGain, hard, 1e-3f);
        Assert.True(expected.Pan > 0f);
    }

    [Fact]
    public void A_puck_that_only_leans_on_a_wall_makes_no_sound()
    {
        using var rink = new Rink();
        rink.Body.Velocity = new Vector2(0.2f, 0f);
        // At 0.2 the puck needs 1.5 / 0.2 = 7.5 s to reach the wall, so a shorter run could pass
        // without any contact.
        rink.Stage.Headless.RunFor(10.0);

        Assert.Equal(0, rink.Hits);
    }

    [Fact]
    public void Consecutive_hits_take_the_sources_in_turn_and_wrap_to_the_first()
    {
        using var rink = new Rink();
        rink.Body.Velocity = new Vector2(Threshold * 2f, 0f);
        var order = new List<int>();
        int[] counts = new int[3];

        // The condition sees only which counts changed since its last check. At speed 20 a
        // crossing takes 0.15 s, or 18 steps of 1/120 s, so two hits do not fall into one check,
        // where their order would be lost.
        Assert.True(rink.Stage.Headless.RunUntil(
            () =>
            {
                for (int i = 0; i < 3; i++)
                {
                    if (rink.Sources[i].OneShotCount != counts[i])
                    {
                        order.Add(i);
                        counts[i] = rink.Sources[i].OneShotCount;
                    }
                }
                return order.Count >= 6;
            },
            5,
            1.0 / 120));

        Assert.Equal([0, 1, 2, 0, 1, 2], order);
        // Each knock at this speed layers a soft and a hard take.
        Assert.Equal([4, 4, 4], rink.Sources.Select(s => s.OneShotCount));
    }

    [Fact]
    public void Hard_hits_pick_among_all_their_clips()
    {
        using var rink = new Rink();
        rink.Body.Velocity = new Vector2(Threshold * 2f, 0f);
        var heard = new HashSet<string>();

        rink.Stage.Headless.RunUntil(
            () =>
            {
                // Only a source's latest clip can be read, and an unused source has none. As just
                // hard names are expected, a layered knock has to play its hard take after the
                // soft one.
                heard.UnionWith(rink.Sources.Where(s => s.LastOneShot is not null).Select(s => s.LastOneShot!.Name));
                return rink.Hits >= 40;
            },
            30,
            1.0 / 120);

        Assert.Equal(["hard 0", "hard 1"], heard.Order());
    }
}
