using Malletra.Engine.Platform;

namespace Malletra.Desktop.Platform;

/// <summary>Where the settings file lives: the user's configuration folder, as each desktop defines it.</summary>
internal static class SettingsLocation
{
    public const string FileName = "settings.json";

    /// <summary>
    /// $XDG_CONFIG_HOME/malletra (default ~/.config/malletra) on Linux, %APPDATA%\Malletra on Windows,
    /// ~/Library/Application Support/Malletra on macOS: the framework's application data folder,
    /// which already follows each desktop's rules (a relative XDG_CONFIG_HOME is ignored). Null when
    /// there is no such folder, so the settings stay in memory.
    /// </summary>
    public static string? DefaultPath() =>
        PathUnder(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>
    /// The settings file under the application data folder <paramref name="root"/>; null for none or
    /// a relative one (a home set to a relative path), which would follow the working folder.
    /// </summary>
    internal static string? PathUnder(string root)
    {
        // Lower case on Linux, as the other programs in ~/.config have it.
        string folder = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? "Malletra" : "malletra";
        return Path.IsPathFullyQualified(root) ? Path.Combine(root, folder, FileName) : null;
    }

    /// <summary>The line for a run whose home gives the settings no folder.</summary>
    internal const string NoFolderLine = "The settings have no folder: the home folder is not set to an absolute path; the settings and the window's state are kept in memory for this run.";

    /// <summary>
    /// The settings file's path when its folder is there or can be made; else null, after one line
    /// to <paramref name="report"/> that says why. The settings and the window's state share the
    /// folder, so a folder that cannot be used (a link that loops, a file in its place) is one
    /// problem, told once, and not again by each file that would fail to be read and written there.
    /// </summary>
    public static string? Usable(string? path, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (path is null)
        {
            report(NoFolderLine);
            return null;
        }
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is not { Length: > 0 } folder)
        {
            return path;
        }
        string? problem;
        var kind = FileProbe.KindOf(folder);
        try
        {
            switch (kind)
            {
                case FileKind.Directory:
                    return path;
                case FileKind.Missing:
                    Directory.CreateDirectory(folder);
                    return path;
                case FileKind.Unknown:
                    // The system would not say what is there: listing it says why.
                    _ = Directory.EnumerateFileSystemEntries(folder).Any();
                    return path;
                default:
                    problem = $"it is {FileProbe.Describe(kind)}";
                    break;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = error.Message.ReplaceLineEndings(" ");
        }
        report($"The settings folder {folder} cannot be used ({problem}): the settings and the window's state are kept in memory for this run.");
        return null;
    }
}
