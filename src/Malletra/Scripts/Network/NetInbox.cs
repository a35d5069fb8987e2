using Malletra.Engine.Diagnostics;

namespace Malletra.Network;

/// <summary>
/// What the session lets in, and what it says about what it kept out: the rate windows for messages,
/// discovery answers and pause requests, the counts of dropped messages, and one log line for a burst
/// of refusals or drops once it has stopped for a moment, never one a datagram.
/// </summary>
internal sealed class NetInbox
{
    private const double DropReportQuiet = 2.0;

    private readonly RefusalTally _refusals = new();
    private RateWindow _messages;
    private RateWindow _answers;
    private RateWindow _pauseRequests;
    private long _reportedDrops;
    private long _lastDropCount;
    private double _lastDropTime;

    /// <summary>Messages that failed their checks: dropped, never thrown.</summary>
    public long Malformed { get; private set; }

    /// <summary>Messages over a rate limit: dropped too.</summary>
    public long RateLimited { get; private set; }

    /// <summary>A new line: its windows start fresh.</summary>
    public void Open(double now)
    {
        _messages.Restart(now);
        _pauseRequests.Restart(now);
    }

    /// <summary>True when a message may be read; one over the limit is counted here.</summary>
    public bool TakeMessage(double now) => Limit(_messages.Take(now, NetProtocol.MessagesPerSecond));

    /// <summary>True when a well-formed pause request may be heard; one over the limit is counted here.</summary>
    public bool TakePauseRequest(double now) => Limit(_pauseRequests.Take(now, NetProtocol.PauseRequestsPerSecond));

    /// <summary>True when a discovery question may be answered; the rest go unanswered, uncounted.</summary>
    public bool TakeAnswer(double now) => _answers.Take(now, NetProtocol.AnswersPerSecond);

    public void Refuse(Refusal refusal, double now) => _refusals.Add(refusal, now);

    public void CountMalformed() => Malformed++;

    /// <summary>
    /// Logs the refusals, and the drops of <paramref name="dropped"/> (every drop of any kind, the
    /// transport's too) not told yet, once each burst has been quiet a moment or at once when closing.
    /// </summary>
    public void Report(long dropped, double now, bool closing, DebugLog log)
    {
        if (_refusals.Take(now, DropReportQuiet, closing) is { } refused)
        {
            log.Write(refused);
        }
        if (dropped != _lastDropCount)
        {
            _lastDropCount = dropped;
            _lastDropTime = now;
        }
        if (dropped > _reportedDrops && (closing || now - _lastDropTime >= DropReportQuiet))
        {
            log.Write($"Dropped {dropped - _reportedDrops} malformed, foreign or unwanted datagrams and messages.");
            _reportedDrops = dropped;
        }
    }

    /// <summary>The line closed after its report: the session's own counts outlive it, and a later close must not say them again.</summary>
    public void Settle(long dropped) => _reportedDrops = _lastDropCount = dropped;

    private bool Limit(bool taken)
    {
        if (!taken)
        {
            RateLimited++;
        }
        return taken;
    }
}
