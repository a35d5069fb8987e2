using Malletra.Engine.Platform;

namespace Malletra.Engine.Raylib;

/// <summary>
/// Reads a font file for raylib, once, and only when raylib can use it safely. raylib's TrueType
/// reader (stb_truetype) trusts every offset and count in the file, so a damaged font makes it
/// read past the end and crash the game; <see cref="TrueTypeCheck"/> walks the bytes through
/// everything raylib will do with them first. The bytes checked are the bytes handed over: the
/// file is not opened a second time.
/// </summary>
internal static class FontFile
{
    /// <summary>Larger than any font raylib can sensibly rasterise whole.</summary>
    public const int MaximumBytes = 64 << 20;

    /// <summary>
    /// The font's bytes when <paramref name="path"/> is a regular file holding a TrueType font raylib
    /// can load at <paramref name="pixelHeight"/> for <paramref name="codepoints"/>; else null. A
    /// named pipe or device is never opened.
    /// </summary>
    public static byte[]? Read(string path, int pixelHeight, IReadOnlyList<int> codepoints)
    {
        try
        {
            if (FileProbe.KindOf(path) is not (FileKind.Regular or FileKind.Unknown))
            {
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            byte[]? data = BoundedRead.ReadAtMost(stream, MaximumBytes);
            return data is not null && TrueTypeCheck.Problem(data, pixelHeight, codepoints) is null ? data : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
