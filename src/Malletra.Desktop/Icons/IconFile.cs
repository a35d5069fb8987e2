using Malletra.Branding;
using Malletra.Engine.Platform;
using Malletra.Engine.Raylib;

namespace Malletra.Desktop;

/// <summary>
/// The file of <c>--write-icon</c>, for packaging: the game's icon as a PNG of one size, or, for a
/// name ending in .ico or .icns, every size such a file holds up to the size asked. As with the
/// sound file, only a new file or a regular one is written; a symbolic link is never followed and
/// a folder, pipe or device is left alone.
/// </summary>
internal static class IconFile
{
    /// <summary>Writes the icon; returns the exit code and the line to print (to standard error when the code is not 0).</summary>
    public static (int Code, string Line) Write(int size, string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception error) when (error is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Failed(path, error.Message);
        }
        var kind = FileProbe.KindOf(full, followLinks: false);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            return (DesktopWindow.ScreenshotFailedExitCode, $"The icon file {full} is {FileProbe.Describe(kind)}, not a regular file: no icon is written.");
        }
        // The container holds every size it has types for up to the size asked; a PNG holds the one.
        var (sizes, pack) = Path.GetExtension(full).ToLowerInvariant() switch
        {
            ".ico" => (IcoContainer.Sizes.Where(each => each <= size).ToArray(), IcoContainer.Write),
            ".icns" => (IcnsContainer.Sizes.Where(each => each <= size).ToArray(), IcnsContainer.Write),
            _ => (new[] { size }, (Func<IReadOnlyList<(int Size, byte[] Png)>, byte[]>)(images => images[0].Png)),
        };
        var images = new List<(int Size, byte[] Png)>();
        foreach (int each in sizes)
        {
            if (PngEncoder.Encode(GameIcon.Render(each), each, each) is not { } encoded)
            {
                return Failed(full, "the pixels could not be encoded as PNG.");
            }
            images.Add((each, encoded));
        }
        byte[] bytes = pack(images);
        try
        {
            // A new file is made exclusively, so nothing put there meanwhile is followed.
            using var file = new FileStream(full, kind == FileKind.Missing ? FileMode.CreateNew : FileMode.Truncate, FileAccess.Write, FileShare.None, bufferSize: 0);
            file.Write(bytes);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Failed(full, error.Message);
        }
        string written = sizes.Length == 1 ? $"{size}x{size}" : $"{sizes.Length} sizes, {sizes[0]} to {sizes[^1]} pixels";
        return (0, $"Icon written to {full} ({written}).");
    }

    private static (int, string) Failed(string path, string reason) =>
        (DesktopWindow.ScreenshotFailedExitCode, $"The icon could not be written to {path}: {reason.ReplaceLineEndings(" ")}");
}
