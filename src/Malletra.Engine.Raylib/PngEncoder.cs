using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Malletra.Engine.Raylib;

/// <summary>RGBA pixels to PNG bytes by raylib's encoder, which needs no window.</summary>
public static class PngEncoder
{
    /// <summary>The PNG file's bytes; null when raylib could not encode the pixels.</summary>
    public static unsafe byte[]? Encode(byte[] rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(rgba.Length, width * height * 4);
        int size = 0;
        byte* png;
        fixed (byte* pixels = rgba)
        fixed (byte* type = ".png\0"u8)
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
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
