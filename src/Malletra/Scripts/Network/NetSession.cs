using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Malletra.Engine.Objects;
using Malletra.Match;
using Malletra.Match.Setup;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>
/// One online game, in the persistent scene: hosts or joins through the engine's transport, lets in
/// what its inbox allows, hands every message to the wire that reads and publishes it, starts the
/// match through its <see cref="MatchFlow"/>, and brings both ends back to the menu, with a word for
/// the player, when either leaves or the line dies. Its state is one field, changed in <see cref="Enter"/> only.
/// </summary>
internal sealed class NetSession : Component, INetPeerHandler
{
    internal required IGameFlow _game;

    private readonly NetInbox _inbox = new();
    private readonly MatchWire _wire = new();
    private MatchFlow? _flow;
    private NetTransport? _transport;
    private NetTransport? _retired;
    private NetFlush? _flush;
    private MatchSettings _settings;
    private SessionState _state;

    public NetRole Role { get; private set; }

    public NetStatus Status => SessionStates.Status(_state);

    /// <summary>Each state the session enters, as it enters it.</summary>
    internal event Action<SessionState>? OnState;

    /// <summary>What the player should be told now; null when all is well.</summary>
    public string? Notice { get; private set; }

    public event Action<string>? OnNotice;

    /// <summary>Messages that failed their checks, and those over the rate limit: dropped, never thrown.</summary>
    public long Malformed => _inbox.Malformed;

    public long RateLimited => _inbox.RateLimited;

    public int LocalPort => _transport?.LocalPort ?? 0;

    public NetTransport? Transport => _transport;

    /// <summary>The protocol this side speaks; tests pretend to be another release.</summary>
    internal ushort Protocol { get; set; } = NetProtocol.Version;

    internal NetTransportOptions TransportOptions { get; set; } = new() { Seal = NetProtocol.Seal };

    /// <summary>Where the join screen asks for games: the LAN's broadcast address, or null for no search.</summary>
    internal IPEndPoint? DiscoveryTarget { get; set; } = new(IPAddress.Broadcast, NetProtocol.DefaultPort);

    /// <summary>The port HOST on the menu listens on.</summary>
    internal int MenuPort { get; set; } = NetProtocol.DefaultPort;

    /// <summary>Whether the peer has acknowledged every reliable message sent (the end popup, say); true with no line.</summary>
    internal bool AllDelivered => _transport?.AllDelivered ?? true;

    /// <summary>How long a silent line is borne before it is given up: also how long a host waits for its last words to arrive.</summary>
    internal double GiveUpSeconds => TransportOptions.Timeout.TotalSeconds;

    /// <summary>Every drop of any kind: the seal's, the request limiter's, the parser's and the rate limiter's.</summary>
    public long Dropped => Malformed + RateLimited + (_transport is { } t ? t.DroppedDatagrams + t.DroppedRequests : 0);

    /// <summary>The match this side hosts.</summary>
    internal MatchSettings Hosted => _settings;

    private MatchFlow Flow => _flow ??= new MatchFlow(this, _game, _wire);

    /// <summary>Tells the player something in the online popup, as the session's own notices do.</summary>
    internal void Say(string notice) => Tell(notice);

    /// <summary>Queues a message for the peer.</summary>
    internal void Send(ReadOnlySpan<byte> message, NetDelivery delivery) => _wire.Send(message, delivery);

    /// <summary>Waits for a joiner on <paramref name="port"/>, then starts <paramref name="settings"/> (its lineup's left seat is this side's player).</summary>
    public bool StartHosting(int port, MatchSettings settings)
    {
        Close(null);
        DisposeRetired();
        try
        {
            Open(NetTransport.Listen(port, this, TransportOptions), NetRole.Host);
        }
        catch (SocketException e)
        {
            Host.Log.Write($"Can't host on port {port}: {e.SocketErrorCode}.");
            // Over before it began: a headless host exits with the reason, the window shows it.
            Enter(SessionState.Ended);
            Tell($"Can't host on port {port}:\nit is in use or not allowed.");
            return false;
        }
        _settings = settings;
        Enter(SessionState.Waiting);
        Host.Log.Write($"Hosting {settings} on port {LocalPort}.");
        Tell(string.Create(CultureInfo.InvariantCulture, $"Waiting for a player...\n\nAddress {NetAddress.LocalAddress()}\nPort {LocalPort}"));
        return true;
    }

    /// <summary>Asks the host at <paramref name="address"/> for its match; <paramref name="localPlayer"/> plays the right mallet here (null: a person).</summary>
    public void StartJoining(IPAddress address, int port, ComputerLevel? localPlayer)
    {
        ArgumentNullException.ThrowIfNull(address);
        Close(null);
        DisposeRetired();
        Span<byte> request = stackalloc byte[NetProtocol.MaxMessage];
        int length = Handshake.WriteRequest(request, Host.Application.Version, Protocol);
        Open(NetTransport.Connect(address, port, request[..length], this, TransportOptions), NetRole.Joiner);
        Flow.Seat(localPlayer);
        Enter(SessionState.Connecting);
        Host.Log.Write($"Joining {address}:{port}.");
        Tell($"Connecting to\n{address}:{port}...");
    }

    /// <summary>The back key or the popup's button: a wait or a connection attempt stops; an ending, once read, is over.</summary>
    public void Cancel()
    {
        if (_state is SessionState.Waiting or SessionState.Connecting or SessionState.Connected)
        {
            Host.Log.Write("Online game cancelled.");
            Close(null);
            Notice = null;
        }
        else if (_state == SessionState.Ended)
        {
            Enter(SessionState.Idle);
        }
    }

    /// <summary>This side leaves the match (the back key or LEAVE): the other side is told, then the line closes.</summary>
    public void LeaveMatch()
    {
        if (_state is SessionState.Playing or SessionState.Connected)
        {
            Host.Log.Write("Left the online match.");
            Close(null, farewell: true);
            Notice = null;
        }
    }

    /// <summary>The flow's word that a match has begun on this end.</summary>
    internal void BeginPlaying()
    {
        Enter(SessionState.Playing);
        Notice = null;
    }

    bool INetPeerHandler.Admit(ReadOnlySpan<byte> request, Span<byte> reply, out int replyLength) =>
        _inbox.Admit(_state == SessionState.Waiting, request, reply, out replyLength, Host.Application.Version, Protocol, Host.Time.UnscaledTime);

    void INetPeerHandler.OnConnected()
    {
        if (Role == NetRole.Host)
        {
            BeginPlaying();
            Host.Log.Write("A player joined.");
            _game.RequestMatch(new MatchSettings(_settings.Mode, _settings.Value) { Lineup = new MatchLineup(_settings.Lineup.Left, null) }, Flow);
        }
        else
        {
            Enter(SessionState.Connected);
            Host.Log.Write("Connected; waiting for the host's match.");
            Tell("Connected.\nWaiting for the host...");
        }
    }

    void INetPeerHandler.OnClosed(NetClosure closure, ReadOnlySpan<byte> reason)
    {
        string notice = LineEnd.Notice(closure, reason);
        Host.Log.Write($"Online game ended ({closure}): {notice.Replace('\n', ' ')}");
        Close(notice);
    }

    void INetPeerHandler.OnMessage(ReadOnlySpan<byte> message)
    {
        double now = Host.Time.UnscaledTime;
        if (!_inbox.TakeMessage(now))
        {
            return;
        }
        if (message.Length is 0 or > NetProtocol.MaxMessage || !_wire.Receive(Role, message, _inbox, now))
        {
            _inbox.CountMalformed();
        }
    }

    int INetPeerHandler.OnUnconnected(ReadOnlySpan<byte> message, IPEndPoint sender, Span<byte> reply) =>
        _inbox.Answer(_state == SessionState.Waiting, message, reply, LocalPort, _settings, Host.Time.UnscaledTime);

    /// <summary>The draw phase's send of everything queued, and the transport's timers moved on.</summary>
    internal void Flush()
    {
        _transport?.Flush(Host.Time.UnscaledDeltaTime);
        DisposeRetired();
    }

    protected override void OnCreate()
    {
        _flush = new NetFlush(this);
        Host.AddSystem(_flush);
        Bind(h => Host.Application.Ending += h, h => Host.Application.Ending -= h, SayGoodbye);
    }

    protected override void OnUpdate()
    {
        _transport?.Receive();
        DisposeRetired();
        _flow?.Update();
        if (_state == SessionState.Leaving && !_game.IsLoading)
        {
            Enter(SessionState.Ended);
            if (_game.InMatch)
            {
                _game.ReturnToMenu();
            }
        }
        _inbox.Report(Dropped, Host.Time.UnscaledTime, false, Host.Log);
    }

    protected override void OnDestroy()
    {
        SayGoodbye();
        Close(null);
        DisposeRetired();
        if (_flush is not null)
        {
            Host.RemoveSystem(_flush);
        }
    }

    /// <summary>Every change of state passes here; one the table does not allow is a bug.</summary>
    private void Enter(SessionState next)
    {
        if (!SessionStates.CanGo(_state, next))
        {
            throw new InvalidOperationException($"An online session can't go from {_state} to {next}.");
        }
        _state = next;
        OnState?.Invoke(next);
    }

    private void Open(NetTransport transport, NetRole role)
    {
        _transport = transport;
        _wire.Line = transport;
        Role = role;
        _inbox.Open(Host.Time.UnscaledTime);
    }

    /// <summary>Ends the connection, if any; a notice also takes a match on screen back to the menu.</summary>
    private void Close(string? notice, bool farewell = false)
    {
        _inbox.Report(Dropped, Host.Time.UnscaledTime, true, Host.Log);
        bool wasPlaying = _state == SessionState.Playing;
        if (_transport is { } transport)
        {
            if (farewell)
            {
                Span<byte> leave = stackalloc byte[1];
                transport.Disconnect(leave[..BareMessage.Write(leave, MessageKind.Leave)]);
            }
            // Not disposed here: this may run inside the transport's own callback.
            _retired = transport;
            _transport = null;
            _wire.Line = null;
        }
        _flow?.Stop();
        _inbox.Settle(Dropped);
        if (notice is null)
        {
            Enter(SessionState.Idle);
            return;
        }
        Enter(wasPlaying || _game.InMatch ? SessionState.Leaving : SessionState.Ended);
        Tell(notice);
    }

    /// <summary>The game is quitting (the close button, Escape on the menu, a signal, the window gone): the other side is told who left.</summary>
    private void SayGoodbye()
    {
        if (_state is SessionState.Playing or SessionState.Connected)
        {
            Close(null, farewell: true);
        }
    }

    private void DisposeRetired()
    {
        _retired?.Dispose();
        _retired = null;
    }

    private void Tell(string notice)
    {
        Notice = notice;
        OnNotice?.Invoke(notice);
    }
}
