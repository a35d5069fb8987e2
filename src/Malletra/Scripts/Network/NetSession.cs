using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Malletra.Engine.Objects;
using Malletra.Engine.Tasks;
using Malletra.Managers;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Match.Setup;
using Malletra.Networking;
using Malletra.UI.Popups;

namespace Malletra.Network;

/// <summary>
/// One online match, in the persistent scene: hosts or joins through the engine's transport, checks
/// every message before anything uses it, starts the match on both ends through the game manager,
/// and brings both back to the menu, with a word for the player, when either leaves or the line dies.
/// </summary>
internal sealed class NetSession : Component, INetPeerHandler, IMatchLink
{
    internal required GameManager _game;

    private const double DropReportQuiet = 2.0;

    private readonly byte[] _buffer = new byte[NetProtocol.MaxMessage];
    private NetTransport? _transport;
    private NetTransport? _retired;
    private NetFlush? _flush;
    private MatchSettings _settings;
    private ComputerLevel? _localPlayer;
    private ushort _epoch;
    private TaskCompletionSource<bool>? _ready;
    private bool _restartFromHost;
    private bool _pendingMenu;
    private MatchTable? _table;
    private RemoteMallet? _remote;
    private MatchSettings? _pendingBegin;
    private RateWindow _messages;
    private RateWindow _answers;
    private RateWindow _pauseRequests;
    private readonly RefusalTally _refusals = new();
    private long _reportedDrops;
    private long _lastDropCount;
    private double _lastDropTime;

    public NetRole Role { get; private set; }

    public NetStatus Status { get; private set; }

    /// <summary>What the player should be told now; null when all is well.</summary>
    public string? Notice { get; private set; }

    public event Action<string>? OnNotice;

    /// <summary>Messages that failed their checks, and those over the rate limit: dropped, never thrown.</summary>
    public long Malformed { get; private set; }

    public long RateLimited { get; private set; }

    public int LocalPort => _transport?.LocalPort ?? 0;

    public NetTransport? Transport => _transport;

    /// <summary>The protocol this side speaks; tests pretend to be another release.</summary>
    internal ushort Protocol { get; set; } = NetProtocol.Version;

    internal NetTransportOptions TransportOptions { get; set; } = new() { Seal = NetProtocol.Seal };

    /// <summary>Where the join screen asks for games: the LAN's broadcast address, or null for no search.</summary>
    internal IPEndPoint? DiscoveryTarget { get; set; } = new(IPAddress.Broadcast, NetProtocol.DefaultPort);

    /// <summary>Tells the player something in the online popup, as the session's own notices do.</summary>
    internal void Say(string notice) => Tell(notice);

    internal MatchBroadcaster? Broadcaster { get; set; }

    /// <summary>The joiner's hand on this host's table, while that table is up.</summary>
    private RemoteMallet? Remote => _remote is { IsAlive: true } remote ? remote : null;

    internal MatchMirror? Mirror { get; set; }

    /// <summary>Every drop of any kind: the seal's, the request limiter's, the parser's and the rate limiter's.</summary>
    public long Dropped => Malformed + RateLimited + (_transport is { } t ? t.DroppedDatagrams + t.DroppedRequests : 0);

    /// <summary>Waits for a joiner on <paramref name="port"/>, then starts <paramref name="settings"/> (its lineup's left seat is this side's player).</summary>
    public bool StartHosting(int port, MatchSettings settings)
    {
        Close(null);
        DisposeRetired();
        try
        {
            _transport = NetTransport.Listen(port, this, TransportOptions);
        }
        catch (SocketException e)
        {
            Host.Log.Write($"Can't host on port {port}: {e.SocketErrorCode}.");
            // Over before it began: a headless host exits with the reason, the window shows it.
            Status = NetStatus.Ended;
            Tell($"Can't host on port {port}:\nit is in use or not allowed.");
            return false;
        }
        Role = NetRole.Host;
        _settings = settings;
        Attach();
        Status = NetStatus.Waiting;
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
        _transport = NetTransport.Connect(address, port, request[..length], this, TransportOptions);
        Role = NetRole.Joiner;
        _localPlayer = localPlayer;
        Attach();
        Status = NetStatus.Connecting;
        Host.Log.Write($"Joining {address}:{port}.");
        Tell($"Connecting to\n{address}:{port}...");
    }

    /// <summary>The back key or the popup's button: a wait or a connection attempt stops; an ending, once read, is over.</summary>
    public void Cancel()
    {
        if (Status is NetStatus.Waiting or NetStatus.Connecting or NetStatus.Connected)
        {
            Host.Log.Write("Online game cancelled.");
            Close(null);
            Notice = null;
        }
        else if (Status == NetStatus.Ended)
        {
            Status = NetStatus.Idle;
        }
    }

    /// <summary>The port HOST on the menu listens on.</summary>
    internal int MenuPort { get; set; } = NetProtocol.DefaultPort;

    /// <summary>Whether the peer has acknowledged every reliable message sent (the end popup, say); true with no line.</summary>
    internal bool AllDelivered => _transport?.AllDelivered ?? true;

    /// <summary>How long a silent line is borne before it is given up: also how long a host waits for its last words to arrive.</summary>
    internal double GiveUpSeconds => TransportOptions.Timeout.TotalSeconds;

    /// <summary>Queues a message for the peer.</summary>
    internal void Send(ReadOnlySpan<byte> message, NetDelivery delivery) => _transport?.Send(message, delivery);

    /// <summary>
    /// The game manager asks once the match scene is up: the host tells the joiner the match and waits
    /// for its table (true: start it); the joiner says its table is ready and leaves the match to the host (false).
    /// </summary>
    public async Task<bool> ReadyToPlayAsync(CancellationToken token)
    {
        if (Role == NetRole.Joiner)
        {
            var ready = new WireWriter(_buffer, (byte)MessageKind.Ready);
            ready.UInt16(_epoch);
            Send(ready.Written, NetDelivery.ReliableOrdered);
            return false;
        }
        if (Status != NetStatus.Playing)
        {
            return false;
        }
        _epoch++;
        var begin = new WireWriter(_buffer, (byte)MessageKind.MatchBegin);
        begin.UInt16(_epoch);
        begin.Byte((byte)_settings.Mode);
        begin.UInt32(_settings.Value);
        Send(begin.Written, NetDelivery.ReliableOrdered);
        _ready = new TaskCompletionSource<bool>();
        using var registration = token.Register(() => _ready?.TrySetCanceled());
        return await _ready.Task;
    }

    /// <summary>RESTART on the joiner's popup asks the host; only the host's own restart reloads the joiner's table.</summary>
    public bool InterceptRestart()
    {
        if (Role != NetRole.Joiner)
        {
            return false;
        }
        if (_restartFromHost)
        {
            _restartFromHost = false;
            return false;
        }
        Send([(byte)MessageKind.RestartRequest], NetDelivery.ReliableOrdered);
        return true;
    }

    /// <summary>This side leaves the match (the back key or LEAVE): the other side is told, then the line closes.</summary>
    public void LeaveMatch()
    {
        if (Status == NetStatus.Playing || Status == NetStatus.Connected)
        {
            Host.Log.Write("Left the online match.");
            Close(null, [(byte)MessageKind.Leave]);
            Notice = null;
        }
    }

    /// <summary>The match scene hands its table over as it builds: the online parts go onto it, and the session keeps it to restart it.</summary>
    void IMatchLink.Furnish(MatchTable table)
    {
        _table = table;
        _remote = OnlineTable.Add(this, table);
    }

    /// <summary>The match the table handed over runs, or null once its scene is gone.</summary>
    private MatchManager? LiveMatch => _table is { Manager: { IsAlive: true } manager } ? manager : null;

    bool INetPeerHandler.Admit(ReadOnlySpan<byte> request, Span<byte> reply, out int replyLength)
    {
        var refusal = Status != NetStatus.Waiting ? Refusal.Busy : Handshake.Check(request, Host.Application.Version, Protocol);
        if (refusal == Refusal.None)
        {
            replyLength = 0;
            return true;
        }
        _refusals.Add(refusal, Host.Time.UnscaledTime);
        replyLength = Handshake.WriteRefusal(reply, refusal, Host.Application.Version, Protocol);
        return false;
    }

    void INetPeerHandler.OnConnected()
    {
        if (Role == NetRole.Host)
        {
            Status = NetStatus.Playing;
            Host.Log.Write("A player joined.");
            Notice = null;
            _game.RequestMatch(new MatchSettings(_settings.Mode, _settings.Value) { Lineup = new MatchLineup(_settings.Lineup.Left, null) }, this);
        }
        else
        {
            Status = NetStatus.Connected;
            Host.Log.Write("Connected; waiting for the host's match.");
            Tell("Connected.\nWaiting for the host...");
        }
    }

    void INetPeerHandler.OnClosed(NetClosure closure, ReadOnlySpan<byte> reason)
    {
        bool left = closure == NetClosure.ClosedByPeer && reason.Length == 1 && reason[0] == (byte)MessageKind.Leave;
        string notice = left ? "The other player left the match." : closure switch
        {
            NetClosure.Refused => Handshake.DescribeRefusal(reason),
            NetClosure.Unreachable => "No game answered there.\nCheck the address and port.",
            _ => "Connection lost.",
        };
        Host.Log.Write($"Online game ended ({closure}): {notice.Replace('\n', ' ')}");
        Close(notice);
    }

    void INetPeerHandler.OnMessage(ReadOnlySpan<byte> message)
    {
        if (!TakeMessage())
        {
            RateLimited++;
            return;
        }
        if (message.Length is 0 or > NetProtocol.MaxMessage || !Handle(message))
        {
            Malformed++;
        }
    }

    int INetPeerHandler.OnUnconnected(ReadOnlySpan<byte> message, IPEndPoint sender, Span<byte> reply)
    {
        // Answers go only to well-formed questions, only while waiting, and no more than a few a second.
        if (!Discovery.IsQuestion(message))
        {
            Malformed++;
            return 0;
        }
        if (Role != NetRole.Host || Status != NetStatus.Waiting || !TakeAnswer())
        {
            return 0;
        }
        return Discovery.WriteAnswer(reply, LocalPort, _settings);
    }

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
        Host.Application.Ending += SayGoodbye;
    }

    protected override void OnUpdate()
    {
        _transport?.Receive();
        DisposeRetired();
        if (_pendingBegin is { } begin && !_game.IsLoading)
        {
            _pendingBegin = null;
            Begin(begin);
        }
        if (_pendingMenu && !_game.IsLoading)
        {
            _pendingMenu = false;
            if (_game.Part == GameManager.GamePart.Match)
            {
                _game.ReturnToMenu();
            }
        }
        ReportDrops(false);
    }

    protected override void OnDestroy()
    {
        Host.Application.Ending -= SayGoodbye;
        SayGoodbye();
        Close(null);
        DisposeRetired();
        if (_flush is not null)
        {
            Host.RemoveSystem(_flush);
        }
    }

    private bool Handle(ReadOnlySpan<byte> message)
    {
        var kind = (MessageKind)message[0];
        var r = new WireReader(message);
        if (Role == NetRole.Host)
        {
            switch (kind)
            {
                case MessageKind.Target:
                    if (!MalletTarget.TryRead(message, out var target))
                    {
                        return false;
                    }
                    Remote?.Apply(target);
                    return true;
                case MessageKind.Ready:
                    ushort epoch = r.UInt16();
                    if (!r.Ok)
                    {
                        return false;
                    }
                    if (epoch == _epoch)
                    {
                        _ready?.TrySetResult(true);
                    }
                    return true;
                case MessageKind.RestartRequest:
                    if (!r.Ok)
                    {
                        return false;
                    }
                    // Only an ended match restarts: the popup is up on both ends then.
                    if (LiveMatch is { } match && _table!.Value.Popup.GameObject.ActiveInHierarchy)
                    {
                        match.HandleRestartChoice();
                    }
                    return true;
                case MessageKind.PauseRequest:
                    bool pause = r.Bool();
                    if (!r.Ok)
                    {
                        return false;
                    }
                    if (!TakePauseRequest())
                    {
                        // Well formed but too many: counted as the rate limiter's, not the parser's.
                        RateLimited++;
                        return true;
                    }
                    Broadcaster?.Request(pause);
                    return true;
                default:
                    return false;
            }
        }
        switch (kind)
        {
            case MessageKind.Snapshot:
                if (!Snapshot.TryRead(message, out var snapshot))
                {
                    return false;
                }
                Mirror?.Push(snapshot);
                return true;
            case MessageKind.MatchBegin:
                ushort epoch = r.UInt16();
                byte mode = r.Below(4);
                uint value = r.UInt32();
                if (!r.Ok || (value == 0 && (MatchMode)mode != MatchMode.Endless))
                {
                    return false;
                }
                _epoch = epoch;
                _pendingBegin = new MatchSettings((MatchMode)mode, value) { Lineup = new MatchLineup(null, _localPlayer) };
                return true;
            default:
                return Mirror?.Handle(kind, message) ?? MatchMirror.IsWellFormed(kind, message);
        }
    }

    private void Begin(MatchSettings settings)
    {
        Status = NetStatus.Playing;
        Notice = null;
        if (_game.Part == GameManager.GamePart.Match)
        {
            _restartFromHost = true;
            LiveMatch?.HandleRestartChoice();
        }
        else
        {
            Host.Log.Write($"The host starts {settings}.");
            _game.RequestMatch(settings, this);
        }
    }

    private bool TakeAnswer() => _answers.Take(Host.Time.UnscaledTime, NetProtocol.AnswersPerSecond);

    private bool TakePauseRequest() => _pauseRequests.Take(Host.Time.UnscaledTime, NetProtocol.PauseRequestsPerSecond);

    private bool TakeMessage() => _messages.Take(Host.Time.UnscaledTime, NetProtocol.MessagesPerSecond);

    /// <summary>Ends the connection, if any; a notice also takes a match on screen back to the menu.</summary>
    private void Close(string? notice, ReadOnlySpan<byte> farewell = default)
    {
        ReportDrops(true);
        bool wasPlaying = Status is NetStatus.Playing;
        if (_transport is { } transport)
        {
            if (farewell.Length > 0)
            {
                transport.Disconnect(farewell);
            }
            // Not disposed here: this may run inside the transport's own callback.
            _retired = transport;
            _transport = null;
        }
        _ready?.TrySetResult(false);
        _ready = null;
        _pendingBegin = null;
        // Reported already: the session's own counts outlive the transport, and a later close must not say them again.
        _reportedDrops = _lastDropCount = Dropped;
        Status = notice is null ? NetStatus.Idle : NetStatus.Ended;
        if (notice is not null)
        {
            _pendingMenu = wasPlaying || _game.Part == GameManager.GamePart.Match;
            Tell(notice);
        }
    }

    /// <summary>The game is quitting (the close button, Escape on the menu, a signal, the window gone): the other side is told who left.</summary>
    private void SayGoodbye()
    {
        if (Status is NetStatus.Playing or NetStatus.Connected)
        {
            Close(null, [(byte)MessageKind.Leave]);
        }
    }

    private void DisposeRetired()
    {
        _retired?.Dispose();
        _retired = null;
    }

    private void Attach()
    {
        _messages.Restart(Host.Time.UnscaledTime);
        _pauseRequests.Restart(Host.Time.UnscaledTime);
    }

    private void Tell(string notice)
    {
        Notice = notice;
        OnNotice?.Invoke(notice);
    }

    /// <summary>One line for a burst of refusals, and one for a burst of dropped datagrams, once they have stopped for a moment (or the session ends), never one a datagram.</summary>
    private void ReportDrops(bool closing)
    {
        if (_refusals.Take(Host.Time.UnscaledTime, DropReportQuiet, closing) is { } refused)
        {
            Host.Log.Write(refused);
        }
        long dropped = Dropped;
        double now = Host.Time.UnscaledTime;
        if (dropped != _lastDropCount)
        {
            _lastDropCount = dropped;
            _lastDropTime = now;
        }
        if (dropped > _reportedDrops && (closing || now - _lastDropTime >= DropReportQuiet))
        {
            Host.Log.Write($"Dropped {dropped - _reportedDrops} malformed, foreign or unwanted datagrams and messages.");
            _reportedDrops = dropped;
        }
    }
}
