namespace Malletra.Engine.Tasks;

/// <summary>
/// The synchronization context a host installs while it runs a frame. Everything posted to it runs
/// in the update phase of a later frame, on the frame loop's thread.
/// </summary>
public sealed class FrameLoopContext : SynchronizationContext
{
    internal FrameLoopContext(FrameScheduler scheduler, ILoopHost host)
    {
        Scheduler = scheduler;
        Host = host;
    }

    public FrameScheduler Scheduler { get; }

    /// <summary>The host whose frame loop this is.</summary>
    public ILoopHost Host { get; }

    public override void Post(SendOrPostCallback d, object? state) => Scheduler.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (!Scheduler.IsLoopThread)
        {
            throw new NotSupportedException("Synchronous calls into the frame loop from another thread are not supported; post instead.");
        }
        d(state);
    }

    public override SynchronizationContext CreateCopy() => this;
}
