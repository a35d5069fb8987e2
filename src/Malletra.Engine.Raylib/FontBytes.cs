using System.Buffers.Binary;

namespace Malletra.Engine.Raylib;

/// <summary>
/// Big-endian reads from a font file that each stay inside the table they belong to. A read
/// outside is what stb_truetype would do without looking, so it ends the check with the reason.
/// </summary>
internal readonly struct FontBytes
{
    private readonly byte[] _data;

    public FontBytes(byte[] data, string name, long start, long end)
    {
        _data = data;
        Name = name;
        Start = start;
        End = end;
    }

    public string Name { get; }

    public long Start { get; }

    /// <summary>One past the last byte.</summary>
    public long End { get; }

    public long Length => End - Start;

    /// <summary>The bytes from <paramref name="start"/> to <paramref name="end"/>, which must lie inside these.</summary>
    public FontBytes Slice(string name, long start, long end)
    {
        if (start < Start || end > End || start > end)
        {
            throw new FontDamageException($"the {name} reaches outside the {Name} table");
        }
        return new FontBytes(_data, name, start, end);
    }

    public byte U8(long at) => _data[Check(at, 1)];

    public sbyte S8(long at) => (sbyte)_data[Check(at, 1)];

    public ushort U16(long at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(Check(at, 2)));

    public short S16(long at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(Check(at, 2)));

    public uint U32(long at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(Check(at, 4)));

    /// <summary>Whether <paramref name="count"/> bytes from <paramref name="at"/> lie inside.</summary>
    public bool Holds(long at, long count) => at >= Start && count >= 0 && at + count <= End;

    private int Check(long at, int size)
    {
        if (!Holds(at, size))
        {
            throw new FontDamageException($"the {Name} is read outside its bounds (byte {at} of a table from {Start} to {End})");
        }
        return (int)at;
    }
}
