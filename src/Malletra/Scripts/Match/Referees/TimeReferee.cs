using Malletra.Engine.Tasks;
using Malletra.Engine.Timing;
using Malletra.Match;

namespace Malletra.Match.Referees;

/// <summary>
/// A match of fixed length: goals only pause it, and a clock that counts only while play runs ends
/// it. The clock counts ticks of 100 ms of game time and reports the remaining seconds once a second.
/// </summary>
public sealed class TimeReferee : Referee
{
    private const long TickLength = GameClock.TicksPerSecond / 10;
    private const int TicksPerReport = 10;

    private readonly CancellationTokenSource _cancellationTokenSource;
    private readonly Action<ulong>? _onUpdate;
    private readonly ulong _duration;
    private readonly Func<bool> _tickDue;
    private bool _running;

    // Goals can overlap (a second one during the first's face-off), so the clock holds while any pause runs.
    private int _pausesInProgress;

    // Counted time is game time less every pause, in the clock's own ticks, so that no tick's
    // excess is lost: the clock keeps game time however long the frames are.
    private long _startedAt;
    private long _pausedFor;
    private long _pausedSince;
    private long _nextTickAt;

    public TimeReferee(AsyncPauser pause, Func<Task> endAsync, ulong duration, Action<ulong>? onUpdate)
        : base(pause, endAsync)
    {
        _cancellationTokenSource = new CancellationTokenSource();
        _running = true;
        _onUpdate = onUpdate;
        _duration = duration;
        _tickDue = () => IsRunning() && CountedTime() >= _nextTickAt;
    }

    /// <summary>Starts the clock. Nobody needs to await it: its errors go to the log.</summary>
    public Task StartTimer()
    {
        var clock = RunClockAsync();
        clock.Forget();
        return clock;
    }

    public override async Task ProcessScoreAsync(Player player, Score _, CancellationToken token)
    {
        if (_pausesInProgress++ == 0)
        {
            _pausedSince = Now;
        }
        await PauseAsync(player, token);
        // A pauser that fails leaves its pause in progress: the clock stays still until stopped.
        if (--_pausesInProgress == 0)
        {
            _pausedFor += Now - _pausedSince;
        }
    }

    public void Stop()
    {
        _running = false;
        _cancellationTokenSource.Cancel();
    }

    public override void LeaveMatch() => Stop();

    internal bool IsRunning() => _running && _pausesInProgress == 0;

    private static long Now => FrameTask.Host.Time.ScaledTicks;

    private long CountedTime() => Now - _startedAt - _pausedFor - (_pausesInProgress > 0 ? Now - _pausedSince : 0L);

    private async Task RunClockAsync()
    {
        var token = _cancellationTokenSource.Token;
        _startedAt = Now;
        int ticks = 0;
        ulong elapsedTicks = 0;
        // Counted in ticks rather than milliseconds, so that the longest match anyone can ask for fits.
        ulong durationTicks = _duration * TicksPerReport;
        try
        {
            do
            {
                _nextTickAt = (long)(elapsedTicks + 1) * TickLength;
                await FrameTask.WaitUntil(_tickDue, token);

                // A long frame can hold more than one tick: count them all, so slow machines keep time too.
                do
                {
                    ticks++;
                    elapsedTicks++;
                    if (ticks == TicksPerReport)
                    {
                        _onUpdate?.Invoke(_duration - elapsedTicks / TicksPerReport);
                        ticks = 0;
                    }
                }
                while (elapsedTicks < durationTicks && CountedTime() >= (long)(elapsedTicks + 1) * TickLength);
            }
            while (elapsedTicks < durationTicks);

            Stop();
            await EndAsync();
        }
        catch (OperationCanceledException)
        {
            FrameTask.Host.Log.Write($"The {GetType().FullName}'s timer stopped because the operation was cancelled.");
        }
    }
}
