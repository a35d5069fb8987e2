using Malletra.Engine.Diagnostics;
using Malletra.Match;

namespace Malletra.Network;

/// <summary>
/// What the session lets in, and what it says about what it kept out: the joiners it admits, the LAN
/// questions it answers, the rate windows for messages, answers and pause requests, the counts of dropped messages, and one log line for a burst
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

    /// <summary>A joiner's request: admitted only by a host <paramref name="waiting"/> for one, and only of this game, protocol and version; else the refusal is written for it and tallied.</summary>
    public bool Admit(bool waiting, ReadOnlySpan<byte> request, Span<byte> reply, out int replyLength, string version, ushort protocol, double now)
    {
        var refusal = waiting ? Handshake.Check(request, version, protocol) : Refusal.Busy;
        replyLength = 0;
        if (refusal == Refusal.None)
        {
            return true;
        }
        _refusals.Add(refusal, now);
        replyLength = Handshake.WriteRefusal(reply, refusal, version, protocol);
        return false;
    }

    /// <summary>A LAN search's question: answered with <paramref name="match"/> only when well formed, only while <paramref name="waiting"/>, and no more than a few a second; the length of the answer, or 0.</summary>
    public int Answer(bool waiting, ReadOnlySpan<byte> question, Span<byte> reply, int port, MatchSettings match, double now)
    {
        if (!Discovery.IsQuestion(question))
        {
            Malformed++;
            return 0;
        }
        return waiting && _answers.Take(now, NetProtocol.AnswersPerSecond) ? Discovery.WriteAnswer(reply, port, match) : 0;
    }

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
