using Malletra.Engine.Platform;

namespace Malletra.Desktop;

/// <summary>
/// Writes the game's log lines to standard error and to a file in the user's state folder. Only a
/// regular file of its own is written: a symbolic link is never followed (its target would be
/// truncated), and a named pipe or device in its place is left alone. A write that fails (a full
/// disk) stops the file with one line on standard error, and the game goes on; a standard error
/// that fails is given up the same way. Nothing here throws into the game.
/// </summary>
internal sealed class GameLogFile : IDisposable
{
    public const string FileName = "malletra.log";

    private readonly object _gate = new();
    private readonly TextWriter _errors;
    private StreamWriter? _file;
    private bool _errorsFailed;

    internal GameLogFile(Stream? file, string? path, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        // Unbuffered below the writer, so a failed write leaves nothing behind to fail again at close.
        _file = file is null ? null : new StreamWriter(file) { AutoFlush = true };
        Path = path;
        _errors = errors;
    }

    /// <summary>The log file; null when there is none (it could not be opened).</summary>
    public string? Path { get; }

    /// <summary>Whether lines still reach the file.</summary>
    public bool IsWritingFile
    {
        get
        {
            lock (_gate)
            {
                return _file is not null;
            }
        }
    }

    public static GameLogFile Open() => Open(LogFolder(), Console.Error);

    /// <summary>Starts a fresh log file in <paramref name="folder"/>; says on <paramref name="errors"/> why not when it cannot.</summary>
    internal static GameLogFile Open(string folder, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var kind = FileProbe.KindOf(path, followLinks: false);
            if (kind == FileKind.Regular)
            {
                // Last run's log: unlinked rather than truncated, so a hard link to it elsewhere keeps its content.
                File.Delete(path);
            }
            else if (kind is not (FileKind.Missing or FileKind.Unknown))
            {
                return WithoutFile(errors, $"The log file {path} is {FileProbe.Describe(kind)}, not a regular file: the log goes to standard error only.");
            }
            // CreateNew never opens what may have appeared in the meantime: no link is followed, no pipe
            // waited on. Where the system would not say what is there, it fails with the reason.
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0);
            return new GameLogFile(stream, path, errors);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return WithoutFile(errors, $"The log file could not be opened in {folder}: {OneLine(error.Message)}");
        }
    }

    /// <summary>$XDG_STATE_HOME on Linux, the local application data folder elsewhere.</summary>
    public static string LogFolder() =>
        LogFolder(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable("XDG_STATE_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string LogFolder(bool linux, string? stateHome, string home)
    {
        if (!linux)
        {
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Malletra");
        }
        // The XDG rules say a relative value is to be ignored: it would follow the working folder.
        string root = !string.IsNullOrEmpty(stateHome) && System.IO.Path.IsPathRooted(stateHome)
            ? stateHome
            : System.IO.Path.Combine(home, ".local", "state");
        return System.IO.Path.Combine(root, "malletra");
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            WriteError(line);
            if (_file is null)
            {
                return;
            }
            try
            {
                _file.WriteLine(line);
            }
            catch (Exception error)
            {
                // Whatever the failure: a full disk is an IOException, a file past the size limit
                // (EFBIG) comes back as an ArgumentOutOfRangeException.
                CloseFile();
                WriteError($"The log file {Path} could not be written ({OneLine(error.Message)}): the log goes on to standard error only.");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseFile();
        }
    }

    private static GameLogFile WithoutFile(TextWriter errors, string reason)
    {
        var log = new GameLogFile(null, null, errors);
        log.WriteError(reason);
        return log;
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ");

    private void WriteError(string line)
    {
        if (_errorsFailed)
        {
            return;
        }
        try
        {
            _errors.WriteLine(line);
        }
        catch (Exception error)
        {
            // Standard error redirected to a full disk, say: the file, if there is one, says so and carries on alone.
            _errorsFailed = true;
            try
            {
                _file?.WriteLine($"Standard error could not be written ({OneLine(error.Message)}): the log goes on to {Path} only.");
            }
            catch (Exception)
            {
                CloseFile();
            }
        }
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception)
        {
            // Nothing was left to write; the handle is closed either way.
        }
    }
}
