/*
 * Packs one message into a buffer the caller owns, with Length as the cursor that each write moves
 * on. Fields carry no tags, so a decoder using WireReader must read them in the same order, widths
 * and Fixed scale. Pass the writer by ref, since a copy keeps its own Length.
 */
using System.Buffers.Binary;

namespace Malletra.Networking;

/// <summary>
/// Writes a message into a fixed buffer, little-endian, its kind first; too long a message is a
/// bug, so it throws.
/// </summary>
public ref struct WireWriter
{
    private readonly Span<byte> _buffer;

    public WireWriter(Span<byte> buffer, byte kind)
    {
        _buffer = buffer;
        Length = 0;
        Byte(kind);
    }

    public int Length { get; private set; }

    public readonly ReadOnlySpan<byte> Written => _buffer[..Length];

    public void Byte(byte value) => _buffer[Length++] = value;

    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void UInt16(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer[Length..], value);
        Length += 2;
    }

    public void UInt32(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer[Length..], value);
        Length += 4;
    }

    public void UInt64(ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(_buffer[Length..], value);
        Length += 8;
    }

    public void Single(float value) => UInt32(BitConverter.SingleToUInt32Bits(value));

    public void Fixed(float value, float scale)
    {
        // Out-of-range values saturate instead of wrapping: at scale 100, 1.234 is sent as 123 and
        // read back as 1.23, while 400 becomes 32767 and reads back as 327.67.
        float scaled = MathF.Round(value * scale);
        BinaryPrimitives.WriteInt16LittleEndian(_buffer[Length..], (short)Math.Clamp(scaled, short.MinValue, short.MaxValue));
        Length += 2;
    }
}
