namespace Malletra.Engine.Diagnostics;

/// <summary>
/// Plain log lines, without levels. Keeps the most recent lines for tests and overlays and hands
/// every line to its listeners (the desktop writes them to standard error and a file).
/// </summary>
public sealed class DebugLog
{
    private readonly object _gate = new();
    private readonly Queue<string> _recent = new();
    private readonly int _capacity;
    private long _errorCount;

    public DebugLog(int capacity = 10_000)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _capacity = capacity;
    }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    /// <summary>How many unexpected errors have been reported since the host started.</summary>
    public long ErrorCount => Interlocked.Read(ref _errorCount);

    public long LineCount { get; private set; }

    internal int ListenerCount => Subscribers.Count(LineWritten);

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return _recent.ToArray();
            }
        }
    }

    public void Write(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        lock (_gate)
        {
            if (_recent.Count == _capacity)
            {
                _recent.Dequeue();
            }
            _recent.Enqueue(line);
            LineCount++;
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>Reports an error that nobody handled, with its stack.</summary>
    public void WriteError(string context, Exception error)
    {
        Interlocked.Increment(ref _errorCount);
        Write($"{context}: {error}");
    }

    /// <summary>Counts an error whose line has been written before, without writing it again.</summary>
    internal void CountRepeatedError() => Interlocked.Increment(ref _errorCount);

    public bool Contains(string line)
    {
        lock (_gate)
        {
            return _recent.Contains(line);
        }
    }

    public int CountOf(string line)
    {
        lock (_gate)
        {
            return _recent.Count(l => l == line);
        }
    }
}
