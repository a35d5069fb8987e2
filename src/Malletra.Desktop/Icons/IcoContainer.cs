using System.Buffers.Binary;

namespace Malletra.Desktop;

/// <summary>
/// A Windows .ico holding PNG images, which Windows reads since Vista: what the executable's icon
/// resource is made from. Each image is given as its side in pixels and its PNG bytes.
/// </summary>
internal static class IcoContainer
{
    /// <summary>The sizes Explorer and the taskbar ask for; an .ico holds nothing over 256.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    private const int HeaderLength = 6;
    private const int EntryLength = 16;

    public static byte[] Write(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentOutOfRangeException.ThrowIfZero(images.Count);
        int offset = HeaderLength + (EntryLength * images.Count);
        var file = new byte[offset + images.Sum(image => image.Png.Length)];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 256);
            var entry = span[(HeaderLength + (EntryLength * i))..];
            // 0 stands for 256: the field is one byte.
            entry[0] = (byte)(size & 0xFF);
            entry[1] = (byte)(size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return file;
    }
}
