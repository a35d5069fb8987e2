using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Malletra.Engine.Raylib;

/// <summary>Pixels to PNG bytes by raylib's encoder, which needs no window.</summary>
public static class PngEncoder
{
    /// <summary>RGBA pixels as a PNG file's bytes; null when raylib could not encode them.</summary>
    public static unsafe byte[]? Encode(byte[] rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(rgba.Length, width * height * 4);
        fixed (byte* pixels = rgba)
        {
            return Encode(new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>An image of raylib's (the screen's, say) as a PNG file's bytes; null when it could not be encoded.</summary>
    public static unsafe byte[]? Encode(Image image)
    {
        int size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8)
        {
            png = ExportImageToMemory(image, (sbyte*)type, &size);
        }
        if (png == null || size <= 0)
        {
            return null;
        }
        try
        {
            return new ReadOnlySpan<byte>(png, size).ToArray();
        }
        finally
        {
            MemFree(png);
        }
    }
}
