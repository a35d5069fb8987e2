using System.Buffers.Binary;

namespace Malletra.Desktop;

/// <summary>
/// A macOS .icns holding PNG images: what an app bundle's icon is. Each image goes in under every
/// type that names its pixel size, the retina ones included (a 64-pixel image is both 64 and 32 at 2x).
/// </summary>
internal static class IcnsContainer
{
    /// <summary>The pixel sizes an .icns has types for.</summary>
    public static readonly int[] Sizes = [16, 32, 64, 128, 256, 512, 1024];

    private static readonly (string Type, int Size)[] Types =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128),
        ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024),
    ];

    private const int HeaderLength = 8;

    public static byte[] Write(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        var entries = Types
            .Select(type => (type.Type, Png: images.FirstOrDefault(image => image.Size == type.Size).Png))
            .Where(entry => entry.Png is not null)
            .ToList();
        if (entries.Count == 0)
        {
            throw new ArgumentException("No image has a size an .icns holds.", nameof(images));
        }
        var file = new byte[HeaderLength + entries.Sum(entry => HeaderLength + entry.Png.Length)];
        var span = file.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)file.Length);
        int offset = HeaderLength;
        foreach (var (type, png) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type, span[offset..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(HeaderLength + png.Length));
            png.CopyTo(span[(offset + HeaderLength)..]);
            offset += HeaderLength + png.Length;
        }
        return file;
    }
}
