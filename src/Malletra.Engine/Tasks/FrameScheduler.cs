using Malletra.Engine.Diagnostics;
using Malletra.Engine.Timing;

namespace Malletra.Engine.Tasks;

/// <summary>
/// The task library of one host: frame waits, delays and predicates, all resolved in the update
/// phase of the frame loop, plus the queue of continuations posted to the loop's context.
/// Pending waits are polled, so a frame in which nothing completes allocates nothing.
/// </summary>
public sealed partial class FrameScheduler
{
    private readonly GameClock _clock;
    private readonly DebugLog _log;
    private readonly List<PendingWait> _waits = new();
    private readonly List<PendingWait> _added = new();
    private readonly object _postGate = new();
    private List<(SendOrPostCallback Callback, object? State)> _posted = new();
    private List<(SendOrPostCallback Callback, object? State)> _ready = new();
    private int _loopThreadId = -1;

    internal FrameScheduler(GameClock clock, DebugLog log)
    {
        _clock = clock;
        _log = log;
    }

    /// <summary>Waits that have neither completed nor been cancelled yet.</summary>
    public int PendingWaitCount => _waits.Count + _added.Count;

    /// <summary>Continuations posted to the loop and not yet run.</summary>
    public int PostedCount
    {
        get
        {
            lock (_postGate)
            {
                return _posted.Count + _ready.Count;
            }
        }
    }

    /// <summary>Pending waits of one kind, counted without allocating.</summary>
    internal int CountPending(PendingKind kind) => Count(_waits, kind) + Count(_added, kind);

    internal bool IsLoopThread => Environment.CurrentManagedThreadId == _loopThreadId;

    /// <summary>Resumes in the update phase of the next frame.</summary>
    public Task NextFrame(CancellationToken token = default) =>
        Register(new PendingWait(WaitKind.Frame, 0, null, token));

    /// <summary>Resumes in the first update phase at least <paramref name="milliseconds"/> after now.</summary>
    public Task Delay(int milliseconds, CancellationToken token = default) => Delay(milliseconds, DelayClock.Scaled, token);

    /// <summary>Resumes in the first update phase at least <paramref name="milliseconds"/> of the given clock after now.</summary>
    public Task Delay(int milliseconds, DelayClock clock, CancellationToken token = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        return DelayTicks(milliseconds * TimeSpan.TicksPerMillisecond, clock, token);
    }

    /// <summary>Resumes in the first update phase at least <paramref name="delay"/> of game time after now.</summary>
    public Task Delay(TimeSpan delay, CancellationToken token = default) => Delay(delay, DelayClock.Scaled, token);

    /// <summary>Resumes in the first update phase at least <paramref name="delay"/> of the given clock after now.</summary>
    public Task Delay(TimeSpan delay, DelayClock clock, CancellationToken token = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(delay, TimeSpan.Zero);
        return DelayTicks(delay.Ticks, clock, token);
    }

    /// <summary>Resumes in the first update phase, from the next frame on, in which the predicate holds.</summary>
    public Task WaitUntil(Func<bool> predicate, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return Register(new PendingWait(WaitKind.Predicate, 0, predicate, token));
    }

    /// <summary>Reports a failed fire-and-forget task; cancellation is an expected way to end and is not reported.</summary>
    internal void ReportIfFaulted(Task task)
    {
        if (task.IsFaulted)
        {
            foreach (var error in task.Exception!.InnerExceptions)
            {
                _log.WriteError("Unhandled error in a fire-and-forget task", error);
            }
        }
    }

    internal void Post(SendOrPostCallback callback, object? state)
    {
        lock (_postGate)
        {
            _posted.Add((callback, state));
        }
    }

    internal void BindToCurrentThread()
    {
        if (_loopThreadId == -1)
        {
            _loopThreadId = Environment.CurrentManagedThreadId;
        }
        else if (_loopThreadId != Environment.CurrentManagedThreadId)
        {
            throw new InvalidOperationException("A host runs every frame on the thread that ran its first frame.");
        }
    }

    /// <summary>What was posted before this frame began is what this frame's update phase runs.</summary>
    internal void BeginFrame()
    {
        lock (_postGate)
        {
            (_ready, _posted) = (_posted, _ready);
        }
    }

    /// <summary>The update phase: resolves due waits, then runs the continuations posted before the frame.</summary>
    internal void RunUpdatePhase()
    {
        ResolveWaits();
        RunPosted();
    }

    private Task DelayTicks(long ticks, DelayClock clock, CancellationToken token)
    {
        long now = clock == DelayClock.Scaled ? _clock.ScaledTicks : _clock.UnscaledTicks;
        // A delay too long for the clock never comes due, rather than wrapping round to the past.
        long deadline = ticks > long.MaxValue - now ? long.MaxValue : now + ticks;
        var kind = clock == DelayClock.Scaled ? WaitKind.ScaledDelay : WaitKind.RealtimeDelay;
        return Register(new PendingWait(kind, deadline, null, token));
    }

    private Task Register(PendingWait wait)
    {
        if (wait.Token.IsCancellationRequested)
        {
            return Task.FromCanceled(wait.Token);
        }
        wait.RegisteredFrame = _clock.FrameCount;
        _added.Add(wait);
        return wait.Completion.Task;
    }

    private void ResolveWaits()
    {
        _waits.AddRange(_added);
        _added.Clear();
        long frame = _clock.FrameCount;
        int kept = 0;
        // Completing a wait runs its continuation right here; new waits it registers land in _added.
        for (int i = 0; i < _waits.Count; i++)
        {
            var wait = _waits[i];
            if (wait.Token.IsCancellationRequested)
            {
                wait.Completion.TrySetCanceled(wait.Token);
            }
            else if (wait.RegisteredFrame < frame && IsDue(wait))
            {
                wait.Completion.TrySetResult();
            }
            else
            {
                _waits[kept++] = wait;
                continue;
            }
        }
        _waits.RemoveRange(kept, _waits.Count - kept);
    }

    private bool IsDue(PendingWait wait)
    {
        switch (wait.Kind)
        {
            case WaitKind.Frame:
                return true;
            case WaitKind.ScaledDelay:
                return _clock.ScaledTicks >= wait.Deadline;
            case WaitKind.RealtimeDelay:
                return _clock.UnscaledTicks >= wait.Deadline;
            default:
                try
                {
                    return wait.Predicate!();
                }
                catch (Exception error)
                {
                    wait.Completion.TrySetException(error);
                    return true;
                }
        }
    }

    private void RunPosted()
    {
        if (_ready.Count == 0)
        {
            return;
        }
        foreach (var (callback, state) in _ready)
        {
            try
            {
                callback(state);
            }
            catch (Exception error)
            {
                _log.WriteError("Unhandled error in the frame loop", error);
            }
        }
        _ready.Clear();
    }

    private static int Count(List<PendingWait> waits, PendingKind kind)
    {
        int count = 0;
        for (int i = 0; i < waits.Count; i++)
        {
            var pending = waits[i].Kind switch
            {
                WaitKind.Frame => PendingKind.Frame,
                WaitKind.Predicate => PendingKind.Predicate,
                _ => PendingKind.Delay,
            };
            if (pending == kind)
            {
                count++;
            }
        }
        return count;
    }

    internal enum PendingKind
    {
        Frame,
        Delay,
        Predicate,
    }

    private enum WaitKind
    {
        Frame,
        ScaledDelay,
        RealtimeDelay,
        Predicate,
    }

    private sealed class PendingWait
    {
        public PendingWait(WaitKind kind, long deadline, Func<bool>? predicate, CancellationToken token)
        {
            Kind = kind;
            Deadline = deadline;
            Predicate = predicate;
            Token = token;
        }

        public WaitKind Kind { get; }

        public long Deadline { get; }

        public Func<bool>? Predicate { get; }

        public CancellationToken Token { get; }

        public long RegisteredFrame { get; set; }

        public TaskCompletionSource Completion { get; } = new();
    }
}
