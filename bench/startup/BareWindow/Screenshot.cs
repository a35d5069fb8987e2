/*
 * Reads the drawn frame back from raylib, encodes it as PNG in native memory and writes that to a
 * file, so it needs an open window and a frame whose batch has already been drawn.
 */
using static Raylib_cs.Raylib;

/// <summary>The frame drawn so far as PNG, encoded and written as the game writes its screenshot.</summary>
internal static unsafe class Screenshot
{
    public static bool Write(string path)
    {
        string full = Path.GetFullPath(path);
        var image = LoadImageFromScreen();
        int size = 0;
        byte* png;
        // Raylib picks the encoder by this extension and reads it as a C string, hence the closing
        // zero byte.
        fixed (byte* type = ".png\0"u8)
        {
            png = ExportImageToMemory(image, (sbyte*)type, &size);
        }
        UnloadImage(image);
        if (png == null || size <= 0)
        {
            return false;
        }
        try
        {
            using var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            file.Write(new ReadOnlySpan<byte>(png, size));
        }
        finally
        {
            // The buffer is raylib's own allocation, which the garbage collector doesn't know; it
            // is freed even when the file can't be written.
            MemFree(png);
        }
        Console.Error.WriteLine($"Screenshot written to {full}");
        return true;
    }
}
