using System.Numerics;
using Malletra.Engine.Audio;
using Malletra.Engine.Physics;
using Malletra.Match;

namespace Malletra.Tests.Components.Match;

public class PuckHitSoundTests
{
    private const float Threshold = 10f;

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
                });
                Puck.GameObject.AddComponent(Body);
                var disc = Puck.GameObject.AddComponent<CircleCollider2D>();
                disc.Radius = 0.25f;
                disc.Restitution = 1f;
                disc.Friction = 0f;
                for (int i = 0; i < Sources.Length; i++)
                {
                    ComponentStage.Add(scene, $"Hit {i}", Sources[i], Puck.GameObject);
                }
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

        public int Hits => Sources.Sum(s => s.OneShotCount);

        public void Dispose() => Stage.Dispose();

        private static AudioClip Clip(string name) => new(name, new float[100], 1000);
    }

    [Theory]
    [InlineData(9.99f, "normal")]
    [InlineData(Threshold, "hard")]
    [InlineData(10.01f, "hard")]
    [InlineData(30f, "hard")]
    public void A_hit_at_or_above_the_threshold_plays_a_hard_clip_and_below_it_a_normal_one(float speed, string kind)
    {
        using var rink = new Rink();
        rink.Body.Velocity = new Vector2(speed, 0f);

        Assert.True(rink.Stage.Headless.RunUntil(() => rink.Hits > 0, 1));

        var clip = rink.Sources[0].LastOneShot!;
        Assert.StartsWith(kind, clip.Name, StringComparison.Ordinal);
        Assert.Equal(1, rink.Hits);
        Assert.Equal([clip], rink.Sources[0].PendingOneShots);
    }

    [Fact]
    public void Consecutive_hits_take_the_sources_in_turn_and_wrap_to_the_first()
    {
        using var rink = new Rink();
        rink.Body.Velocity = new Vector2(Threshold * 2f, 0f);
        var order = new List<int>();
        int[] counts = new int[3];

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
        Assert.Equal([2, 2, 2], rink.Sources.Select(s => s.OneShotCount));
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
                heard.UnionWith(rink.Sources.Where(s => s.LastOneShot is not null).Select(s => s.LastOneShot!.Name));
                return rink.Hits >= 40;
            },
            30,
            1.0 / 120);

        Assert.Equal(["hard 0", "hard 1"], heard.Order());
    }
}
