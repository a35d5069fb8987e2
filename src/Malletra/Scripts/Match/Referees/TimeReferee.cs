using Malletra.Engine.Tasks;
using Malletra.Match.Scoring;

namespace Malletra.Match.Referees;

/// <summary>
/// A match of fixed length: goals only pause it, and a clock that counts only while play runs ends
/// it. The clock counts whole ticks of 100 ms of game time and reports the remaining seconds once a second.
/// </summary>
public sealed class TimeReferee : Referee
{
    private const int TickMilliseconds = 100;
    private const int TicksPerReport = 10;

    private readonly CancellationTokenSource _cancellationTokenSource;
    private readonly Action<uint>? _onUpdate;
    private readonly uint _duration;
    private bool _running;

    public TimeReferee(AsyncPauser pause, Func<Task> endAsync, uint duration, Action<uint>? onUpdate)
        : base(pause, endAsync)
    {
        _cancellationTokenSource = new CancellationTokenSource();
        _running = true;
        _onUpdate = onUpdate;
        _duration = duration;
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
        _running = false;
        await PauseAsync(player, token);
        _running = true;
    }

    public void Stop()
    {
        _running = false;
        _cancellationTokenSource.Cancel();
    }

    public override void LeaveMatch() => Stop();

    internal bool IsRunning() => _running;

    private async Task RunClockAsync()
    {
        var token = _cancellationTokenSource.Token;
        int ticks = 0;
        uint elapsed = 0;
        uint durationMilli = unchecked(_duration * 1000);
        try
        {
            do
            {
                do
                {
                    await Task.WhenAll(FrameTask.WaitUntil(IsRunning, token), FrameTask.Delay(TickMilliseconds, token));
                }
                while (!_running);

                ticks++;
                elapsed += TickMilliseconds;
                if (ticks == TicksPerReport)
                {
                    _onUpdate?.Invoke(_duration - elapsed / 1000);
                    ticks = 0;
                }
            }
            while (elapsed < durationMilli);

            Stop();
            await EndAsync();
        }
        catch (OperationCanceledException)
        {
            FrameTask.Host.Log.Write($"The {GetType().FullName}'s timer stopped because the operation was cancelled.");
        }
    }
}
