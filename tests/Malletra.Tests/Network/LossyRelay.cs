using System.Net;
using System.Net.Sockets;

namespace Malletra.Tests.Network;

/// <summary>
/// A loopback relay between a joiner and a host that holds each datagram for a set delay of the
/// test's clock and drops a share of them, seeded: the release build of LiteNetLib has no
/// simulation of its own.
/// </summary>
internal sealed class LossyRelay : IDisposable
{
    private readonly Settings _settings;
    private readonly Random _random;
    private readonly List<(double Due, byte[] Data, bool ToHost)> _held = [];
    private readonly byte[] _buffer = new byte[2048];
    private Socket? _front;
    private Socket? _back;
    private EndPoint? _joiner;
    private IPEndPoint? _host;
    private double _now;
    private double _outageEnd = double.NegativeInfinity;

    public LossyRelay(Settings settings)
    {
        _settings = settings;
        _random = new Random(settings.Seed);
    }

    public readonly record struct Settings(double OneWaySeconds, double Loss, int Seed = 7);

    public int Forwarded { get; private set; }

    public int DroppedCount { get; private set; }

    /// <summary>Keeps a copy of every datagram that comes in, each way, for a replay.</summary>
    public bool Recording { get; set; }

    public List<byte[]> ToHost { get; } = [];

    public List<byte[]> ToJoiner { get; } = [];

    /// <summary>Sends <paramref name="datagram"/> to the joiner as if the host had: from the address the joiner talks to.</summary>
    public void InjectToJoiner(byte[] datagram) => _front!.SendTo(datagram, _joiner!);

    /// <summary>Starts relaying to the host's port; returns the port the joiner should use.</summary>
    public int Open(int hostPort)
    {
        _host = new IPEndPoint(IPAddress.Loopback, hostPort);
        _front = Bind();
        _back = Bind();
        return ((IPEndPoint)_front.LocalEndPoint!).Port;
    }

    /// <summary>Moves the clock on, takes in what has arrived and sends on what is due.</summary>
    public void Pump(double seconds)
    {
        if (_front is null || _back is null)
        {
            return;
        }
        _now += seconds;
        Take(_front, toHost: true);
        Take(_back, toHost: false);
        for (int i = 0; i < _held.Count; i++)
        {
            var (due, data, toHost) = _held[i];
            if (due > _now + 1e-9)
            {
                continue;
            }
            _held.RemoveAt(i--);
            if (toHost)
            {
                _back.SendTo(data, _host!);
            }
            else if (_joiner is not null)
            {
                _front.SendTo(data, _joiner);
            }
            Forwarded++;
        }
    }

    /// <summary>Drops everything held and everything that comes for <paramref name="seconds"/> of the relay's clock, as a line out for a while would.</summary>
    public void Outage(double seconds)
    {
        _held.Clear();
        _outageEnd = _now + seconds;
    }

    /// <summary>Stops passing anything on, as a cable pulled out would.</summary>
    public void Cut() => Dispose();

    public void Dispose()
    {
        _front?.Dispose();
        _back?.Dispose();
        _front = _back = null;
    }

    private void Take(Socket socket, bool toHost)
    {
        while (socket.Available > 0)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int length = socket.ReceiveFrom(_buffer, ref from);
            if (toHost)
            {
                _joiner = from;
            }
            if (Recording)
            {
                (toHost ? ToHost : ToJoiner).Add(_buffer[..length]);
            }
            if (_now < _outageEnd || _random.NextDouble() < _settings.Loss)
            {
                DroppedCount++;
                continue;
            }
            _held.Add((_now + _settings.OneWaySeconds, _buffer[..length], toHost));
        }
    }

    private static Socket Bind()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }
}
