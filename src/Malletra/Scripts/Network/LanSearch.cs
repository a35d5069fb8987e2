/*
 * Finds hosted games by sending a question to one target endpoint and collecting the answers. The
 * owner calls Update regularly: it receives, asks again when the interval has passed, then
 * flushes. The transport calls back into this class as its handler, where only OnUnconnected does
 * any work. Dispose closes the transport.
 */
using System.Net;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>
/// Asks the LAN for hosted games every two seconds while the join screen shows, and lists the
/// answers; anything that is not a well-formed answer is ignored.
/// </summary>
internal sealed class LanSearch : INetPeerHandler, IDisposable
{
    public const int MaxGames = 4;
    private const double Interval = 2.0;

    private readonly NetTransport _transport;
    private readonly IPEndPoint _target;
    private readonly List<LanGame> _games = [];
    private readonly byte[] _question = new byte[8];
    /// <summary>
    /// Starts at a full interval, so the first Update asks at once.
    /// </summary>
    private double _sinceAsked = Interval;

    public LanSearch(IPEndPoint target, NetTransportOptions options)
    {
        _target = target;
        // Port 0 lets the system pick a free one. A loopback target keeps the search on this
        // machine.
        _transport = NetTransport.Listen(0, this, options with { LoopbackOnly = IPAddress.IsLoopback(target.Address) });
    }

    public IReadOnlyList<LanGame> Games => _games;

    public event Action? OnFound;

    public void Update(double elapsedSeconds)
    {
        _transport.Receive();
        _sinceAsked += elapsedSeconds;
        if (_sinceAsked >= Interval)
        {
            // Set to zero rather than reduced by the interval: after a five-second stall one
            // question goes out, not two.
            _sinceAsked = 0;
            _transport.SendUnconnected(_question.AsSpan(0, Discovery.WriteQuestion(_question)), _target);
        }
        _transport.Flush(elapsedSeconds);
    }

    public void Dispose() => _transport.Dispose();

    bool INetPeerHandler.Admit(ReadOnlySpan<byte> request, Span<byte> reply, out int replyLength)
    {
        // A search takes no connections, so each request is turned down with an empty reply.
        replyLength = 0;
        return false;
    }

    void INetPeerHandler.OnConnected()
    {
    }

    void INetPeerHandler.OnClosed(NetClosure closure, ReadOnlySpan<byte> reason)
    {
    }

    void INetPeerHandler.OnMessage(ReadOnlySpan<byte> message)
    {
    }

    int INetPeerHandler.OnUnconnected(ReadOnlySpan<byte> message, IPEndPoint sender, Span<byte> reply)
    {
        if (!Discovery.TryReadAnswer(message, out int port, out var match) || _games.Count >= MaxGames)
        {
            return 0;
        }
        // The address comes from the datagram's sender, only the port from its content.
        var game = new LanGame(sender.Address, port, match);
        // Hosts answer each question again; comparing by value keeps a game listed once.
        if (!_games.Contains(game))
        {
            _games.Add(game);
            OnFound?.Invoke();
        }
        return 0;
    }
}
