using System.Buffers.Binary;

namespace Malletra.Networking;

/// <summary>
/// Reads a received message field by field, after its first byte (the message's kind); every read
/// checks the length first, and a failed one leaves the reader failed, so a decoder reads on and
/// asks <see cref="Ok"/> once at the end.
/// </summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _position;
    private bool _failed;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 1;
        _failed = data.Length < 1;
    }

    /// <summary>Every read fitted and the message ended exactly after the last one.</summary>
    public readonly bool Ok => !_failed && _position == _data.Length;

    public void Fail() => _failed = true;

    public byte Byte() => Take(1) ? _data[_position - 1] : (byte)0;

    public bool Bool()
    {
        byte value = Byte();
        if (value > 1)
        {
            _failed = true;
        }
        return value == 1;
    }

    public ushort UInt16() => Take(2) ? BinaryPrimitives.ReadUInt16LittleEndian(_data[(_position - 2)..]) : (ushort)0;

    public uint UInt32() => Take(4) ? BinaryPrimitives.ReadUInt32LittleEndian(_data[(_position - 4)..]) : 0u;

    public ulong UInt64() => Take(8) ? BinaryPrimitives.ReadUInt64LittleEndian(_data[(_position - 8)..]) : 0ul;

    /// <summary>A float sent whole; an infinity or a NaN fails the message.</summary>
    public float Single()
    {
        float value = BitConverter.UInt32BitsToSingle(UInt32());
        if (!float.IsFinite(value))
        {
            _failed = true;
        }
        return value;
    }

    public float Fixed(float scale) => Take(2) ? BinaryPrimitives.ReadInt16LittleEndian(_data[(_position - 2)..]) / scale : 0f;

    /// <summary>A byte that must be below <paramref name="limit"/>.</summary>
    public byte Below(int limit)
    {
        byte value = Byte();
        if (value >= limit)
        {
            _failed = true;
        }
        return value;
    }

    private bool Take(int count)
    {
        if (_failed || _data.Length - _position < count)
        {
            _failed = true;
            return false;
        }
        _position += count;
        return true;
    }
}
