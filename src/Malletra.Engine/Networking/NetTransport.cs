using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Malletra.Engine.Networking;

/// <summary>
/// One UDP connection to one peer, on LiteNetLib's reliable UDP, run entirely on the frame loop:
/// no thread of its own, its timers follow the time it is handed, so it plays under the headless
/// host's manual clock as it does in a window. No LiteNetLib type leaves this folder.
/// </summary>
public sealed class NetTransport : IDisposable
{
    private const int ReplyCapacity = 256;

    private readonly Listener _listener;
    private readonly LiteNetManager _manager;
    private readonly DatagramSeal _seal;
    private readonly NetTransportOptions _options;
    private readonly byte[] _reply = new byte[ReplyCapacity];
    private LiteNetPeer? _peer;
    private bool _connected;
    private double _requestWindowStart;
    private int _requestsInWindow;
    private double _clock;
    private bool _disposed;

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

    /// <summary>Connection requests dropped unanswered for coming too fast, or while a peer is there.</summary>
    public long DroppedRequests { get; private set; }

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
        transport._peer = transport._manager.Connect(new IPEndPoint(address, port), request);
        return transport;
    }

    /// <summary>Receives what has come and reports it to the handler; call once a frame.</summary>
    public void Receive()
    {
        if (!_disposed)
        {
            _manager.PollEvents();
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
    }

    /// <summary>Queues a message for the peer; dropped when there is none.</summary>
    public void Send(ReadOnlySpan<byte> message, NetDelivery delivery)
    {
        if (_connected && _peer is { } peer)
        {
            peer.Send(message, delivery == NetDelivery.Unreliable ? DeliveryMethod.Unreliable : DeliveryMethod.ReliableOrdered);
        }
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
        if (_peer is { } peer && !_disposed)
        {
            _connected = false;
            _peer = null;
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
        public void OnConnectionRequest(LiteConnectionRequest request)
        {
            if (!owner.TakeRequest())
            {
                owner.DroppedRequests++;
                request.RejectForce();
                return;
            }
            bool admitted = handler.Admit(request.Data.GetRemainingBytesSpan(), owner._reply, out int length);
            if (admitted && owner._peer is not null)
            {
                // One peer only, whatever the handler says.
                owner.DroppedRequests++;
                request.RejectForce();
            }
            else if (admitted)
            {
                // The connected callback may come from inside Accept, before it returns the peer.
                var accepted = request.Accept();
                owner._peer ??= accepted;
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
            owner._connected = true;
            handler.OnConnected();
        }

        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
        {
            bool ours = peer == owner._peer;
            if (!ours && disconnectInfo.Reason != DisconnectReason.DisconnectPeerCalled)
            {
                return;
            }
            owner._peer = null;
            owner._connected = false;
            if (!ours)
            {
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
            if (peer == owner._peer && owner._connected)
            {
                handler.OnMessage(reader.GetRemainingBytesSpan());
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
        }
    }
}
