namespace Malletra.Engine.Tasks;

/// <summary>
/// The task library as seen from code running on a frame loop: every call reaches the scheduler of
/// the host whose frame is running, through the synchronization context it installed.
/// </summary>
public static class FrameTask
{
    /// <summary>The scheduler of the frame loop this code runs on.</summary>
    public static FrameScheduler Current => Loop.Scheduler;

    /// <summary>The host whose frame loop this code runs on: its clocks, log and random generator.</summary>
    public static ILoopHost Host => Loop.Host;

    private static FrameLoopContext Loop =>
        SynchronizationContext.Current as FrameLoopContext
        ?? throw new InvalidOperationException("This operation must run on a game host's frame loop.");

    public static Task NextFrame(CancellationToken token = default) => Current.NextFrame(token);

    public static Task Delay(int milliseconds, CancellationToken token = default) => Current.Delay(milliseconds, token);

    public static Task Delay(int milliseconds, DelayClock clock, CancellationToken token = default) =>
        Current.Delay(milliseconds, clock, token);

    public static Task Delay(TimeSpan delay, CancellationToken token = default) => Current.Delay(delay, token);

    public static Task Delay(TimeSpan delay, DelayClock clock, CancellationToken token = default) =>
        Current.Delay(delay, clock, token);

    /// <inheritdoc cref="FrameScheduler.Tween"/>
    public static Task<bool> Tween(Action<float> update, float start, float end, float duration, CancellationToken token = default) =>
        Current.Tween(update, start, end, duration, token);

    /// <inheritdoc cref="FrameScheduler.TweenByFrames"/>
    public static Task TweenByFrames(Action<float> update, float duration, CancellationToken token = default) =>
        Current.TweenByFrames(update, duration, token);

    public static Task WaitUntil(Func<bool> predicate, CancellationToken token = default) =>
        Current.WaitUntil(predicate, token);

    /// <summary>
    /// Lets a task run without anybody awaiting it. An error other than cancellation is written to the
    /// host's log with its stack; it never stops the frame loop.
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        var scheduler = Current;
        if (task.IsCompleted)
        {
            scheduler.ReportIfFaulted(task);
            return;
        }
        task.ContinueWith(
            static (t, state) => ((FrameScheduler)state!).ReportIfFaulted(t),
            scheduler,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
