/*
 * Builds a FrameScheduler from just a GameClock and a DebugLog, with no host, and drives it by
 * hand. The scheduler is bound to the thread first; each frame then advances the clock, begins the
 * frame and runs the update phase, in that order.
 */
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Tasks;
using Malletra.Engine.Timing;

namespace Malletra.Engine.Tests.Hosting;

public class SubsystemTests
{
    private static readonly long FrameTicks = TimeSpan.FromSeconds(1.0 / 60.0).Ticks;

    [Fact]
    public void A_scheduler_built_from_a_clock_and_a_log_alone_follows_that_clock_and_reports_to_that_log()
    {
        var clock = new GameClock(120, 0.25f);
        var log = new DebugLog();
        var tasks = new FrameScheduler(clock, log);
        tasks.BindToCurrentThread();
        var nextFrame = tasks.NextFrame();
        // A frame lasts about 16.67 ms: two reach 33.3 ms and leave the delay pending, the third
        // reaches 50 ms and ends it.
        var delay = tasks.Delay(TimeSpan.FromMilliseconds(40));
        void Frame()
        {
            clock.Advance(FrameTicks);
            tasks.BeginFrame();
            tasks.RunUpdatePhase();
        }

        Frame();
        Assert.True(nextFrame.IsCompletedSuccessfully);
        Assert.False(delay.IsCompleted);
        Frame();
        Assert.False(delay.IsCompleted);
        Frame();
        Assert.True(delay.IsCompletedSuccessfully);

        tasks.ReportIfFaulted(Task.FromException(new InvalidOperationException("lost")));
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains(log.Lines, l => l.Contains("lost", StringComparison.Ordinal));
    }
}
