using System.Numerics;
using Malletra.Engine.Physics;
using Malletra.Match;
using Malletra.Movement;

namespace Malletra.Tests.Network;

public class OnlineFeelTests
{
    [Fact]
    public void At_100_ms_and_5_percent_loss_the_joiners_puck_trails_the_host_by_under_100_ms_and_its_own_mallet_never_jumps()
    {
        using var pair = new OnlinePair(relay: new LossyRelay.Settings(0.05, 0.05));
        pair.Start(new MatchSettings(MatchMode.HighScore, 3));
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        pair.Run(7);
        var hostPuck = Body(pair.HostSide, "Puck");
        var joinerPuck = Body(pair.JoinerSide, "Puck");
        var ownMallet = Body(pair.JoinerSide, "Right Mallet");
        var ownControl = ownMallet.GameObject.GetComponent<InputMovementController>()!;
        // The host's puck at every physics step of the last 100 ms: at frame rate a rail bounce would fall between samples.
        var recent = hostPuck.GameObject.AddComponent(new PathRecorder { _body = hostPuck, _length = 13 }).Path;
        int frames = 0, late = 0, jumps = 0;
        var lastOwn = ownMallet.Position;
        bool couldMove = false;

        for (int i = 0; i < 60 * 20 && pair.HostSide.Result is null; i++)
        {
            pair.Step();
            // Frames sample the puck's path; the joiner draws points between them, so the path is what counts.
            float nearest = recent.Zip(recent.Skip(1), (a, b) => ToSegment(joinerPuck.Position, a, b)).DefaultIfEmpty(float.MaxValue).Min();
            bool teleported = recent.Zip(recent.Skip(1), Vector2.Distance).Any(d => d > 0.5f);
            frames++;
            if (nearest > 0.05f && !teleported)
            {
                late++;
            }
            // A mallet at its top speed covers 0.67 m a frame; more is a jump.
            if (couldMove && ownControl.CanMove && Vector2.Distance(lastOwn, ownMallet.Position) > 0.7f)
            {
                jumps++;
            }
            (lastOwn, couldMove) = (ownMallet.Position, ownControl.CanMove);
        }

        Assert.True(frames > 600, $"{frames} frames");
        Assert.True(late <= frames / 100, $"the joiner's puck was more than 100 ms behind in {late} of {frames} frames");
        Assert.Equal(0, jumps);
        Assert.True(pair.Relay!.DroppedCount > 0);
    }

    /// <summary>Keeps a body's last positions, one a physics step.</summary>
    private sealed class PathRecorder : Engine.Objects.Component
    {
        internal required Rigidbody2D _body;
        internal required int _length;

        public Queue<Vector2> Path { get; } = new();

        protected override void OnFixedUpdate()
        {
            Path.Enqueue(_body.Position);
            if (Path.Count > _length)
            {
                Path.Dequeue();
            }
        }
    }

    private static float ToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(point, a + ab * t);
    }

    private static Rigidbody2D Body(OnlineGame side, string name) =>
        side.Host.Scenes.LoadedScenes.SelectMany(s => s.Objects).First(o => o.Name == name).GetComponent<Rigidbody2D>()!;
}
