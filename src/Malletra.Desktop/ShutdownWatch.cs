using System.Globalization;

namespace Malletra.Desktop;

/// <summary>
/// Once the game has decided to quit, it must: closing the window, the game and the sound device
/// goes through drivers (GL, X11, ALSA) that can stall. Past its limit the watch writes which step
/// was stuck and ends the process with the exit code the run earned, instead of leaving a window
/// that will not close.
/// </summary>
internal sealed class ShutdownWatch : IDisposable
{
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(8);

    private readonly object _gate = new();
    private readonly TimeSpan _limit;
    private readonly Action<string> _log;
    private readonly Action<int> _exit;
    private readonly int _exitCode;
    private Timer? _timer;
    private string _step;
    private bool _ended;

    /// <param name="exit">Ends the process; <see cref="Environment.Exit"/> in the game.</param>
    public ShutdownWatch(TimeSpan limit, int exitCode, string firstStep, Action<string> log, Action<int> exit)
    {
        _limit = limit;
        _exitCode = exitCode;
        _step = firstStep;
        _log = log;
        _exit = exit;
    }

    /// <summary>A watch that runs on the wall clock from now.</summary>
    public static ShutdownWatch Start(int exitCode, string firstStep, Action<string> log)
    {
        var watch = new ShutdownWatch(DefaultLimit, exitCode, firstStep, log, Environment.Exit);
        watch._timer = new Timer(_ => watch.Expire(), null, DefaultLimit, Timeout.InfiniteTimeSpan);
        return watch;
    }

    /// <summary>What the game is closing now, for the line if it sticks there.</summary>
    public void Begin(string step)
    {
        lock (_gate)
        {
            _step = step;
        }
    }

    /// <summary>The limit has passed: ends the process unless the shutdown finished first.</summary>
    public void Expire()
    {
        string step;
        lock (_gate)
        {
            if (_ended)
            {
                return;
            }
            _ended = true;
            step = _step;
        }
        _log(string.Create(CultureInfo.InvariantCulture, $"The game was still {step} after {_limit.TotalSeconds:0} s; it ends without waiting longer."));
        _exit(_exitCode);
    }

    /// <summary>The shutdown finished: the watch stands down.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _ended = true;
        }
        _timer?.Dispose();
    }
}
