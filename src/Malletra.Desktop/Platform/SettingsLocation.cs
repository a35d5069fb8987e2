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
    public static string? DefaultPath()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // Lower case on Linux, as the other programs in ~/.config have it.
        string folder = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? "Malletra" : "malletra";
        return root.Length > 0 ? Path.Combine(root, folder, FileName) : null;
    }
}
