using System.Numerics;
using Malletra.Match;
using Malletra.Match.Replay;

namespace Malletra.Tests.Match.Replay;

public class ReplayRingTests
{
    private const double Step = 1.0 / 60.0;

    // Short of the ring's length, exactly it, and well past it (the ring wrapped more than once).
    [Theory]
    [InlineData(2.0)]
    [InlineData(6.0)]
    [InlineData(15.5)]
    public void The_ring_keeps_exactly_the_last_six_seconds_of_samples_and_marks(double played)
    {
        var ring = new ReplayRing(6.0, Step, 64);
        int samples = (int)Math.Round(played / Step);
        for (int i = 0; i < samples; i++)
        {
            double t = i * Step;
            ring.Add(new ReplayFrame(t, new Vector2(i, -i), Vector2.Zero, Vector2.One, true, 0, 0, 0));
            // A mark every quarter second, so the marks outrun nothing but the ring's reach.
            if (i % 15 == 0)
            {
                ring.Add(new ReplayMark(t, ReplayMarkKind.Hit, Player.LeftPlayer, HitSurface.Rail, Vector2.Zero, i, true, false));
            }
        }
        double newest = (samples - 1) * Step;

        int kept = Math.Min(samples, 360);
        Assert.Equal(kept, ring.FrameCount);
        for (int i = 0; i < ring.FrameCount; i++)
        {
            // Oldest first, one step apart, ending on the newest.
            Assert.Equal(samples - kept + i, (int)ring.Frame(i).Puck.X);
        }
        int expectedMarks = Enumerable.Range(0, samples).Count(i => i % 15 == 0 && i * Step > newest - 6.0);
        Assert.Equal(expectedMarks, ring.MarkCount);
        Assert.All(Enumerable.Range(0, ring.MarkCount), i => Assert.InRange(ring.Mark(i).Time, newest - 6.0 + 1e-9, newest));
    }

    [Fact]
    public void A_burst_of_marks_beyond_the_room_keeps_the_newest()
    {
        var ring = new ReplayRing(6.0, Step, 8);
        for (int i = 0; i < 20; i++)
        {
            ring.Add(new ReplayMark(i * 0.01, ReplayMarkKind.Hit, Player.LeftPlayer, HitSurface.Rail, Vector2.Zero, i, true, false));
        }

        Assert.Equal(8, ring.MarkCount);
        Assert.Equal(Enumerable.Range(12, 8).Select(i => (float)i), Enumerable.Range(0, 8).Select(i => ring.Mark(i).Speed));
    }
}
