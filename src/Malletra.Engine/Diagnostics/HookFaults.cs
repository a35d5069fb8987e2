using Malletra.Engine.Timing;

namespace Malletra.Engine.Diagnostics;

/// <summary>
/// Keeps a hook that throws every frame from flooding the log. The first error of one hook of one
/// component (or system) is written with its stack; later ones are only counted, and the count is
/// written when the component goes, or once a minute of real time while it keeps throwing.
/// </summary>
internal sealed class HookFaults
{
    /// <summary>How long repeats wait before their count is written, in seconds of real time.</summary>
    public const double SummaryInterval = 60.0;

    private readonly DebugLog _log;
    private readonly GameClock _clock;
    private readonly Dictionary<(object Target, string Hook), Fault> _faults = new();
    private int _unreported;

    public HookFaults(DebugLog log, GameClock clock)
    {
        _log = log;
        _clock = clock;
    }

    /// <summary>Reports an error that <paramref name="hook"/> of <paramref name="target"/> let through.</summary>
    public void Report(object target, string hook, Exception error)
    {
        if (_faults.TryGetValue((target, hook), out var fault))
        {
            if (fault.Repeats++ == 0)
            {
                _unreported++;
            }
            _log.CountRepeatedError();
            return;
        }
        _faults.Add((target, hook), new Fault { Since = _clock.UnscaledTime });
        _log.WriteError($"Unhandled error in {target.GetType().FullName}.{hook}", error);
    }

    /// <summary>Writes the counts of a target that is going away and forgets its errors.</summary>
    public void Release(object target)
    {
        if (_faults.Count == 0)
        {
            return;
        }
        foreach (var (key, fault) in _faults)
        {
            if (ReferenceEquals(key.Target, target))
            {
                WriteRepeats(key, fault);
                _faults.Remove(key);
            }
        }
    }

    /// <summary>Writes the counts that have waited a whole interval.</summary>
    public void WriteDue()
    {
        if (_unreported == 0)
        {
            return;
        }
        double now = _clock.UnscaledTime;
        foreach (var (key, fault) in _faults)
        {
            if (fault.Repeats > 0 && now - fault.Since >= SummaryInterval)
            {
                WriteRepeats(key, fault);
                fault.Since = now;
            }
        }
    }

    private void WriteRepeats((object Target, string Hook) key, Fault fault)
    {
        if (fault.Repeats == 0)
        {
            return;
        }
        _log.Write($"{key.Target.GetType().FullName}.{key.Hook} threw {fault.Repeats} more times");
        fault.Repeats = 0;
        _unreported--;
    }

    private sealed class Fault
    {
        public long Repeats { get; set; }

        public double Since { get; set; }
    }
}
