using Malletra.Branding;
using Malletra.Engine.Platform;
using Malletra.Engine.Raylib;

namespace Malletra.Desktop;

/// <summary>
/// The PNG of <c>--write-icon</c>, for packaging: the game's icon at one size. As with the sound
/// file, only a new file or a regular one is written; a symbolic link is never followed and a
/// folder, pipe or device is left alone.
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
        if (PngEncoder.Encode(GameIcon.Render(size), size, size) is not { } png)
        {
            return Failed(full, "the pixels could not be encoded as PNG.");
        }
        try
        {
            // A new file is made exclusively, so nothing put there meanwhile is followed.
            using var file = new FileStream(full, kind == FileKind.Missing ? FileMode.CreateNew : FileMode.Truncate, FileAccess.Write, FileShare.None, bufferSize: 0);
            file.Write(png);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Failed(full, error.Message);
        }
        return (0, $"Icon written to {full} ({size}x{size}).");
    }

    private static (int, string) Failed(string path, string reason) =>
        (DesktopWindow.ScreenshotFailedExitCode, $"The icon could not be written to {path}: {reason.ReplaceLineEndings(" ")}");
}
