namespace Malletra.Desktop;

/// <summary>Writes the game's log lines to standard error and to a file in the user's state folder.</summary>
internal sealed class GameLogFile : IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter? _file;

    private GameLogFile(StreamWriter? file, string? path)
    {
        _file = file;
        Path = path;
    }

    public string? Path { get; }

    public static GameLogFile Open()
    {
        string folder = LogFolder();
        try
        {
            Directory.CreateDirectory(folder);
            string path = System.IO.Path.Combine(folder, "malletra.log");
            var writer = new StreamWriter(path, append: false) { AutoFlush = true };
            return new GameLogFile(writer, path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file could not be opened in {folder}: {error.Message}");
            return new GameLogFile(null, null);
        }
    }

    /// <summary>$XDG_STATE_HOME on Linux, the local application data folder elsewhere.</summary>
    public static string LogFolder()
    {
        string? state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (OperatingSystem.IsLinux())
        {
            string root = string.IsNullOrEmpty(state)
                ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state")
                : state;
            return System.IO.Path.Combine(root, "malletra");
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Malletra");
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            Console.Error.WriteLine(line);
            _file?.WriteLine(line);
        }
    }

    public void Dispose() => _file?.Dispose();
}
