using System.Buffers.Binary;
using System.Net;
using LiteNetLib.Layers;
using LiteNetLib.Utils;

namespace Malletra.Networking;

/// <summary>
/// A checksum of every datagram, mixed with the game's seal and, once both ends agreed one, with
/// the session's key: stray, damaged, foreign or replayed datagrams of an earlier session are
/// dropped and counted here, before LiteNetLib parses a byte of them.
/// </summary>
internal sealed class DatagramSeal : PacketLayerBase
{
    private const int Size = 4;

    private readonly uint _seal;
    private IPEndPoint? _peer;
    private uint _key;
    private bool _sendKeyed;
    private bool _strict;

    public DatagramSeal(uint seal)
        : base(Size)
    {
        _seal = seal;
    }

    public long Dropped { get; private set; }

    /// <summary>The peer has sealed a datagram with the session's key: from now on nothing else from it passes.</summary>
    public bool PeerHasKey => _strict;

    /// <summary>
    /// Ties datagrams to and from <paramref name="peer"/> to <paramref name="key"/> (never 0).
    /// Until the peer shows the key, its datagrams under the bare seal still pass: the handshake's own.
    /// </summary>
    public void BeginSession(IPEndPoint peer, uint key, bool sendKeyed)
    {
        _peer = peer;
        _key = key;
        _sendKeyed = sendKeyed;
        _strict = false;
    }

    /// <summary>The peer knows the key now: seal what goes to it with it.</summary>
    public void SendKeyed() => _sendKeyed = true;

    public void EndSession()
    {
        _peer = null;
        _key = 0;
        _sendKeyed = false;
        _strict = false;
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        int body = length - Size;
        if (body < 1 || data.Length < length)
        {
            Drop(ref length);
            return;
        }
        uint stamp = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(body, Size));
        uint sum = CRC32C.Compute(data, 0, body) ^ _seal;
        bool fromPeer = _peer is not null && _peer.Equals(endPoint);
        if (fromPeer && _key != 0 && stamp == (sum ^ _key))
        {
            _strict = true;
        }
        else if (stamp != sum || (fromPeer && _strict))
        {
            Drop(ref length);
            return;
        }
        length = body;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        uint sum = CRC32C.Compute(data, offset, length) ^ _seal;
        if (_sendKeyed && _peer is not null && _peer.Equals(endPoint))
        {
            sum ^= _key;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(offset + length, Size), sum);
        length += Size;
    }

    /// <summary>A datagram that passed the seal but was no message of this connection.</summary>
    public void CountDrop() => Dropped++;

    private void Drop(ref int length)
    {
        Dropped++;
        length = 0;
    }
}
