using System.Buffers.Binary;
using System.Net;
using LiteNetLib.Layers;
using LiteNetLib.Utils;

namespace Malletra.Engine.Networking;

/// <summary>
/// A checksum of every datagram, mixed with the game's seal: stray, damaged or foreign datagrams
/// are dropped and counted here, before LiteNetLib parses a byte of them.
/// </summary>
internal sealed class DatagramSeal : PacketLayerBase
{
    private const int Size = 4;

    private readonly uint _seal;

    public DatagramSeal(uint seal)
        : base(Size)
    {
        _seal = seal;
    }

    public long Dropped { get; private set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        int body = length - Size;
        if (body < 1 || data.Length < length
            || BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(body, Size)) != (CRC32C.Compute(data, 0, body) ^ _seal))
        {
            Dropped++;
            length = 0;
            return;
        }
        length = body;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        uint sum = CRC32C.Compute(data, offset, length) ^ _seal;
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(offset + length, Size), sum);
        length += Size;
    }
}
