/*
 * Writes icon containers to a temporary folder and parses them back by hand, in both the ICO and
 * the ICNS layout. Each parser walks the container's entries, checks the size an entry declares
 * against the PNG it points at, and returns the widths in file order for comparison with the
 * expected list.
 */
using System.Buffers.Binary;
using Malletra.Desktop;

namespace Malletra.Tests.Desktop;

public class IconContainerTests
{
    // What a reader of each container finds: the pixel size of every image, read from the PNG it points at.
    [Theory]
    [InlineData("icon.ico", 256, new[] { 16, 24, 32, 48, 64, 128, 256 })]
    [InlineData("icon.ICO", 40, new[] { 16, 24, 32 })]
    [InlineData("icon.ico", 1024, new[] { 16, 24, 32, 48, 64, 128, 256 })]
    [InlineData("icon.icns", 1024, new[] { 16, 32, 32, 64, 64, 128, 256, 256, 512, 512, 1024 })]
    [InlineData("icon.icns", 100, new[] { 16, 32, 32, 64, 64 })]
    public void A_container_holds_every_size_it_has_up_to_the_size_asked(string name, int size, int[] expected)
    {
        using var folder = new TemporaryFolder();
        string path = folder[name];

        var (code, line) = IconFile.Write(size, path);

        Assert.Equal(0, code);
        // The message counts distinct sizes, not images: the full ICNS holds 11 images in 7 sizes.
        Assert.Contains($"{expected.Distinct().Count()} sizes", line);
        var bytes = File.ReadAllBytes(path);
        // The comparison is case-sensitive, and any other name, icon.ICO included, is read as an
        // ICO.
        var found = name.EndsWith(".icns", StringComparison.Ordinal) ? IcnsSizes(bytes) : IcoSizes(bytes);
        Assert.Equal(expected, found);
    }

    private static List<int> IcoSizes(byte[] file)
    {
        Assert.Equal(new byte[] { 0, 0, 1, 0 }, file[..4]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // A 6-byte header is followed by 16-byte entries, so the second entry starts at 22.
            var entry = file.AsSpan(6 + (16 * i));
            // The width is a single byte, which cannot hold 256; the format writes 0 for it.
            int declared = entry[0] == 0 ? 256 : entry[0];
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            int width = PngWidth(file.AsSpan(offset, length));
            Assert.Equal(declared, width);
            sizes.Add(width);
        }
        return sizes;
    }

    private static List<int> IcnsSizes(byte[] file)
    {
        Assert.Equal("icns"u8.ToArray(), file[..4]);
        // The length in the header covers the entire file, its own 8 bytes included.
        Assert.Equal(file.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4)));
        var sizes = new List<int>();
        for (int offset = 8; offset < file.Length;)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(offset + 4));
            string type = System.Text.Encoding.ASCII.GetString(file, offset, 4);
            // An entry's length includes its 8 bytes of type and length, so the PNG is 8 shorter,
            // and adding the full length below lands on the next entry.
            int width = PngWidth(file.AsSpan(offset + 8, length - 8));
            // The type names the pixel size: the retina types are twice the point size they stand for.
            int expected = type switch
            {
                "icp4" => 16,
                "icp5" or "ic11" => 32,
                "icp6" or "ic12" => 64,
                "ic07" => 128,
                "ic08" or "ic13" => 256,
                "ic09" or "ic14" => 512,
                "ic10" => 1024,
                _ => throw new Xunit.Sdk.XunitException($"unknown type {type}"),
            };
            Assert.Equal(expected, width);
            sizes.Add(width);
            offset += length;
        }
        return sizes;
    }

    private static int PngWidth(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..4].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }));
        // Width and height are big-endian at 16 and 20, after the 8-byte signature and the first
        // chunk's length and type. They must match, as icons are square.
        Assert.Equal(BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
        return BinaryPrimitives.ReadInt32BigEndian(png[16..]);
    }
}
