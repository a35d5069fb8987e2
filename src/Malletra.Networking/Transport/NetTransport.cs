using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using LiteNetLib;

namespace Malletra.Networking;

/// <summary>
/// One UDP connection to one peer, on LiteNetLib's reliable UDP, run entirely on the frame loop:
/// no thread of its own, its timers follow the time it is handed, so it plays under the headless
/// host's manual clock as it does in a window. No LiteNetLib type leaves this folder.
/// </summary>
/// <remarks>
/// Each connection agrees a key of its own: the joiner puts half in its request, the host sends the
/// other half first thing, and from then on both seal every datagram with it. A peer counts as
/// connected only once it has shown the key, so a replayed request never takes a host's place for
/// a real player, and datagrams of an earlier session never pass.
/// </remarks>
public sealed class NetTransport : IDisposable
{
    private const int ReplyCapacity = 256;

    /// <summary>The joiner's half of the session key, after the request's own bytes.</summary>
    private const int KeyHalf = 4;

    /// <summary>The host's first message: this marker and its half of the key.</summary>
    private const byte KeyMarker = 0xA5;

    private readonly Listener _listener;
    private readonly LiteNetManager _manager;
    private readonly DatagramSeal _seal;
    private readonly NetTransportOptions _options;
    private readonly byte[] _reply = new byte[ReplyCapacity];
    private LiteNetPeer? _peer;
    private bool _connected;
    private bool _joining;
    private bool _askingToJoin;
    private uint _keyHalf;
    private double _deadline;
    private long _undelivered;
    private double _requestWindowStart;
    private int _requestsInWindow;
    private double _clock;
    private bool _disposed;

    // LiteNetLib's logger is its own, one for the whole process; whatever program uses the
    // transport, game or server, gets it quiet without having to remember to.
    static NetTransport() => NetDebug.Logger = new SilentNetLog();

    private NetTransport(INetPeerHandler handler, NetTransportOptions options)
    {
        _options = options;
        _listener = new Listener(this, handler);
        _seal = new DatagramSeal(options.Seal);
        _manager = new LiteNetManager(_listener, _seal)
        {
            DisconnectTimeout = (int)options.Timeout.TotalMilliseconds,
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
            // A closed port answers at once on most systems: say so rather than retry for seconds.
            DisconnectOnUnreachable = true,
            AutoRecycle = true,
            // Counts bytes each way, for the bandwidth figure; a few additions a datagram.
            EnableStatistics = true,
        };
    }

    /// <summary>The port this side listens on.</summary>
    public int LocalPort => _manager.LocalPort;

    public bool IsConnected => _connected;

    /// <summary>Datagrams dropped by the seal since the start: damaged, stray or foreign.</summary>
    public long DroppedDatagrams => _seal.Dropped;

    /// <summary>Connection requests dropped unanswered for coming too fast, or while a peer is there, and peers that never showed the key.</summary>
    public long DroppedRequests { get; private set; }

    /// <summary>Every reliable message sent has been acknowledged by the peer.</summary>
    public bool AllDelivered => _undelivered == 0;

    public long BytesSent => _manager.Statistics.BytesSent;

    public long BytesReceived => _manager.Statistics.BytesReceived;

    /// <summary>The last measured round trip to the peer, in milliseconds.</summary>
    public int RoundTripMilliseconds => _peer?.RoundTripTime ?? 0;

    /// <summary>Listens on <paramref name="port"/> (0 picks a free one); throws <see cref="SocketException"/> when the port is taken.</summary>
    public static NetTransport Listen(int port, INetPeerHandler handler, NetTransportOptions options)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(options);
        var transport = new NetTransport(handler, options);
        transport.Start(port);
        return transport;
    }

    /// <summary>Asks the host at <paramref name="address"/> to connect, sending <paramref name="request"/> with it.</summary>
    public static NetTransport Connect(IPAddress address, int port, ReadOnlySpan<byte> request, INetPeerHandler handler, NetTransportOptions options)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(options);
        var transport = new NetTransport(handler, options);
        transport.Start(0);
        transport._joining = true;
        transport._askingToJoin = true;
        transport._keyHalf = NewKeyHalf();
        transport._deadline = options.ConnectTimeout.TotalSeconds;
        Span<byte> withKey = stackalloc byte[request.Length + KeyHalf];
        request.CopyTo(withKey);
        BinaryPrimitives.WriteUInt32LittleEndian(withKey[request.Length..], transport._keyHalf);
        transport._peer = transport._manager.Connect(new IPEndPoint(address, port), withKey);
        return transport;
    }

    /// <summary>Receives what has come and reports it to the handler; call once a frame.</summary>
    public void Receive()
    {
        if (!_disposed)
        {
            _manager.PollEvents();
            CheckHandshake();
        }
    }

    /// <summary>Advances the transport's timers by <paramref name="elapsedSeconds"/> and sends what is queued.</summary>
    public void Flush(double elapsedSeconds)
    {
        if (_disposed)
        {
            return;
        }
        _clock += elapsedSeconds;
        _manager.ManualUpdate((float)(elapsedSeconds * 1000.0));
        if (!_disposed)
        {
            CheckHandshake();
        }
    }

    /// <summary>Queues a message for the peer; dropped when there is none.</summary>
    public void Send(ReadOnlySpan<byte> message, NetDelivery delivery)
    {
        if (!_connected || _peer is not { } peer)
        {
            return;
        }
        if (delivery == NetDelivery.Unreliable)
        {
            peer.Send(message, DeliveryMethod.Unreliable);
            return;
        }
        _undelivered++;
        peer.SendWithDeliveryEvent(message, DeliveryMethod.ReliableOrdered, Delivered);
    }

    /// <summary>Sends a datagram outside any connection, as LAN discovery does.</summary>
    public void SendUnconnected(ReadOnlySpan<byte> message, IPEndPoint target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!_disposed)
        {
            _manager.SendUnconnectedMessage(message, target);
        }
    }

    /// <summary>Closes the connection with <paramref name="reason"/> for the peer, and sends the farewell now.</summary>
    public void Disconnect(ReadOnlySpan<byte> reason)
    {
        _askingToJoin = false;
        if (_peer is { } peer && !_disposed)
        {
            _connected = false;
            _peer = null;
            // The farewell goes under the session's key: the peer takes nothing else now.
            _manager.DisconnectPeer(peer, reason);
            _manager.ManualUpdate(0f);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _connected = false;
        _peer = null;
        _manager.Stop(true);
    }

    private void Start(int port)
    {
        bool started = _options.LoopbackOnly
            ? _manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, port)
            : _manager.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, port);
        if (!started)
        {
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }
    }

    private static readonly object Delivered = new();

    private static uint NewKeyHalf()
    {
        Span<byte> bytes = stackalloc byte[4];
        uint half;
        do
        {
            RandomNumberGenerator.Fill(bytes);
            half = BinaryPrimitives.ReadUInt32LittleEndian(bytes);
        }
        while (half == 0);
        return half;
    }

    /// <summary>The deadlines of a handshake under way: a joiner that hears no key, a host whose peer never shows it.</summary>
    private void CheckHandshake()
    {
        if (_connected)
        {
            return;
        }
        if (!_joining && _peer is not null && _seal.PeerHasKey)
        {
            _seal.SendKeyed();
            _connected = true;
            _listener.Handler.OnConnected();
            return;
        }
        if (_clock < _deadline || (_peer is null && !_askingToJoin))
        {
            return;
        }
        if (_peer is { } peer)
        {
            _peer = null;
            _seal.EndSession();
            _manager.DisconnectPeerForce(peer);
        }
        if (_joining)
        {
            // Nothing that came to a connection: a network that is down never calls back at all.
            _askingToJoin = false;
            _listener.Handler.OnClosed(NetClosure.Unreachable, default);
        }
        else
        {
            // A replayed or abandoned request: the host keeps waiting for a real player.
            DroppedRequests++;
        }
    }

    /// <summary>The host's first message on a new connection: its half of the key.</summary>
    private void SendKey(LiteNetPeer peer)
    {
        Span<byte> message = stackalloc byte[1 + KeyHalf];
        message[0] = KeyMarker;
        uint half = NewKeyHalf();
        BinaryPrimitives.WriteUInt32LittleEndian(message[1..], half);
        _seal.BeginSession(new IPEndPoint(peer.Address, peer.Port), _keyHalf ^ half, sendKeyed: false);
        _deadline = _clock + _options.Timeout.TotalSeconds;
        peer.Send(message, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>The joiner reads the host's half of the key; anything else before it is not this game.</summary>
    private bool TakeKey(LiteNetPeer peer, ReadOnlySpan<byte> message)
    {
        if (message.Length != 1 + KeyHalf || message[0] != KeyMarker)
        {
            return false;
        }
        uint key = _keyHalf ^ BinaryPrimitives.ReadUInt32LittleEndian(message[1..]);
        if (key == 0)
        {
            return false;
        }
        _seal.BeginSession(new IPEndPoint(peer.Address, peer.Port), key, sendKeyed: true);
        _askingToJoin = false;
        _connected = true;
        _listener.Handler.OnConnected();
        return true;
    }

    private bool TakeRequest()
    {
        if (_clock - _requestWindowStart >= 1.0)
        {
            _requestWindowStart = _clock;
            _requestsInWindow = 0;
        }
        return ++_requestsInWindow <= _options.RequestsPerSecond;
    }

    /// <summary>LiteNetLib's callbacks, turned into the handler's.</summary>
    private sealed class Listener(NetTransport owner, INetPeerHandler handler) : ILiteNetEventListener
    {
        public INetPeerHandler Handler => handler;

        public void OnConnectionRequest(LiteConnectionRequest request)
        {
            if (!owner.TakeRequest())
            {
                owner.DroppedRequests++;
                request.RejectForce();
                return;
            }
            var data = request.Data.GetRemainingBytesSpan();
            if (data.Length < KeyHalf)
            {
                owner.DroppedRequests++;
                request.RejectForce();
                return;
            }
            uint half = BinaryPrimitives.ReadUInt32LittleEndian(data[^KeyHalf..]);
            bool admitted = handler.Admit(data[..^KeyHalf], owner._reply, out int length);
            if (admitted && owner._connected)
            {
                // One peer only, whatever the handler says.
                owner.DroppedRequests++;
                request.RejectForce();
            }
            else if (admitted && half != 0)
            {
                // A peer still to show the key gives way to the newer request: a replayed one never locks a real player out.
                if (owner._peer is { } waiting)
                {
                    owner.DroppedRequests++;
                    owner._peer = null;
                    owner._seal.EndSession();
                    owner._manager.DisconnectPeerForce(waiting);
                }
                owner._keyHalf = half;
                // The connected callback may come from inside Accept, before it returns the peer.
                var accepted = request.Accept();
                owner._peer ??= accepted;
            }
            else if (admitted)
            {
                owner.DroppedRequests++;
                request.RejectForce();
            }
            else
            {
                request.Reject(owner._reply.AsSpan(0, Math.Clamp(length, 0, ReplyCapacity)));
            }
        }

        public void OnPeerConnected(LiteNetPeer peer)
        {
            owner._peer ??= peer;
            if (peer != owner._peer)
            {
                owner._manager.DisconnectPeerForce(peer);
                return;
            }
            if (!owner._joining)
            {
                // Connected only once the peer seals with the key (see CheckHandshake).
                owner.SendKey(peer);
            }
        }

        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
        {
            // A peer let go here (a farewell, a replaced or expired handshake) is no longer ours and says nothing.
            if (peer != owner._peer)
            {
                return;
            }
            bool connected = owner._connected;
            owner._askingToJoin = false;
            owner._peer = null;
            owner._connected = false;
            owner._undelivered = 0;
            owner._seal.EndSession();
            if (!connected && !owner._joining)
            {
                // A host's peer that never showed the key: nobody joined, the host waits on.
                owner.DroppedRequests++;
                return;
            }
            var closure = disconnectInfo.Reason switch
            {
                DisconnectReason.ConnectionRejected => NetClosure.Refused,
                DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable => NetClosure.Unreachable,
                DisconnectReason.Timeout => NetClosure.TimedOut,
                DisconnectReason.DisconnectPeerCalled => NetClosure.ClosedHere,
                _ => NetClosure.ClosedByPeer,
            };
            var data = disconnectInfo.AdditionalData is { } reader ? reader.GetRemainingBytesSpan() : default;
            handler.OnClosed(closure, data);
        }

        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
        {
            if (peer != owner._peer)
            {
                return;
            }
            if (owner._connected)
            {
                handler.OnMessage(reader.GetRemainingBytesSpan());
            }
            else if (!owner._joining || !owner.TakeKey(peer, reader.GetRemainingBytesSpan()))
            {
                owner._seal.CountDrop();
            }
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
            int length = handler.OnUnconnected(reader.GetRemainingBytesSpan(), remoteEndPoint, owner._reply);
            if (length > 0)
            {
                owner._manager.SendUnconnectedMessage(owner._reply.AsSpan(0, Math.Min(length, ReplyCapacity)), remoteEndPoint);
            }
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
        }

        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
        {
        }

        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
        {
        }

        public void OnMessageDelivered(LiteNetPeer peer, object userData)
        {
            if (peer == owner._peer && owner._undelivered > 0)
            {
                owner._undelivered--;
            }
        }
    }
}
