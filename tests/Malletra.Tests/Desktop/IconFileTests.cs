/*
 * Runs IconFile.Write against real paths in a temporary folder and judges it by the code it
 * returns, the line it gives back and what is on disk afterwards. A symbolic link at the path must
 * give code 3, and a free path code 0 and a square PNG.
 */
using Malletra.Desktop;

namespace Malletra.Tests.Desktop;

public class IconFileTests
{
    [UnixFact]
    public void A_link_in_the_icons_place_is_refused_with_one_line_and_its_target_is_never_written()
    {
        using var folder = new TemporaryFolder();
        string target = folder["victim.txt"];
        File.WriteAllText(target, "keep me");
        string link = folder["icon.png"];
        File.CreateSymbolicLink(link, target);

        var (code, line) = IconFile.Write(64, link);

        Assert.Equal(3, code);
        Assert.Equal($"The icon file {link} is a symbolic link, not a regular file: no icon is written.", line);
        Assert.Equal("keep me", File.ReadAllText(target));
    }

    [Fact]
    public void A_new_file_is_a_png_of_the_size_asked()
    {
        using var folder = new TemporaryFolder();
        string path = folder["icon.png"];

        var (code, _) = IconFile.Write(48, path);

        Assert.Equal(0, code);
        var bytes = File.ReadAllBytes(path);
        // The eight-byte signature, of which half is compared, and the header chunk's length and
        // type come first, so the width starts at byte 16 and the height at 20.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        // The header chunk's width and height, big-endian.
        Assert.Equal(48, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(48, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }
}
