using System.Runtime.InteropServices;

namespace Malletra.Desktop.Platform;

/// <summary>Where the settings file lives: the user's configuration folder, as each desktop defines it.</summary>
internal static class SettingsLocation
{
    public const string FileName = "settings.json";

    /// <summary>
    /// $XDG_CONFIG_HOME/malletra (default ~/.config/malletra) on Linux, %APPDATA%\Malletra on Windows,
    /// ~/Library/Application Support/Malletra on macOS. Null when no such folder can be found, so the
    /// settings stay in memory.
    /// </summary>
    public static string? DefaultPath() =>
        DefaultPath(
            OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux,
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal static string? DefaultPath(OSPlatform platform, Func<string, string?> environment, string home, string applicationData)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (platform == OSPlatform.Windows)
        {
            string roaming = applicationData.Length > 0 ? applicationData : environment("APPDATA") ?? "";
            return roaming.Length > 0 ? Path.Combine(roaming, "Malletra", FileName) : null;
        }
        if (platform == OSPlatform.OSX)
        {
            return home.Length > 0 ? Path.Combine(home, "Library", "Application Support", "Malletra", FileName) : null;
        }
        // The XDG rules say a relative value is to be ignored.
        string? configHome = environment("XDG_CONFIG_HOME");
        string root;
        if (!string.IsNullOrEmpty(configHome) && Path.IsPathRooted(configHome))
        {
            root = configHome;
        }
        else if (home.Length > 0)
        {
            root = Path.Combine(home, ".config");
        }
        else
        {
            return null;
        }
        return Path.Combine(root, "malletra", FileName);
    }
}
