using System.Globalization;
using Malletra.Engine.Platform;

namespace Malletra.Desktop;

/// <summary>
/// Writes the game's log lines to standard error and to a file in the user's state folder. Only a
/// regular file of its own is written: a symbolic link is never followed (its target would be
/// truncated), and a named pipe or device in its place is left alone. A write that fails (a full
/// disk) stops the file with one line on standard error, and the game goes on; a standard error
/// that fails is given up the same way. Nothing here throws into the game.
/// Games running at once each keep a log of their own: a running game holds a shared lock on its
/// file (the advisory flock on Unix; on Windows the open file cannot be deleted), and a start
/// replaces only a log it can lock exclusively, an earlier run's, so the second game at once takes
/// malletra-2.log, the third malletra-3.log, and so on.
/// </summary>
internal sealed class GameLogFile : IDisposable
{
    public const string FileName = "malletra.log";

    /// <summary>How many games at once may keep a log in one folder; one more writes to standard error only.</summary>
    public const int MaximumLogs = 99;

    private readonly object _gate = new();
    private readonly TextWriter _errors;
    private readonly Stream? _replaced;
    private StreamWriter? _file;
    private bool _errorsFailed;

    /// <param name="replaced">The earlier run's log this one took the name of, held locked while the game runs.</param>
    internal GameLogFile(Stream? file, string? path, TextWriter errors, Stream? replaced = null)
    {
        ArgumentNullException.ThrowIfNull(errors);
        // Unbuffered below the writer, so a failed write leaves nothing behind to fail again at close.
        _file = file is null ? null : new StreamWriter(file) { AutoFlush = true };
        Path = path;
        _errors = errors;
        _replaced = replaced;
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

    /// <summary>The line for a run whose home gives the log no folder.</summary>
    internal const string NoFolderLine = "The log has no folder: the home folder is not set to an absolute path; the log goes to standard error only.";

    /// <summary>
    /// Starts a fresh log file in <paramref name="folder"/>, under the first name no running game
    /// writes; says on <paramref name="errors"/> why not when it cannot.
    /// </summary>
    internal static GameLogFile Open(string? folder, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        if (folder is null)
        {
            return WithoutFile(errors, NoFolderLine);
        }
        try
        {
            Directory.CreateDirectory(folder);
            int retries = 0;
            for (int number = 1; number <= MaximumLogs; number++)
            {
                string path = System.IO.Path.Combine(folder, NameOf(number));
                var kind = FileProbe.KindOf(path, followLinks: false);
                Stream? replaced = null;
                if (kind == FileKind.Regular)
                {
                    if ((replaced = Retire(path)) is null)
                    {
                        // Another game is writing it.
                        continue;
                    }
                }
                else if (kind is not (FileKind.Missing or FileKind.Unknown))
                {
                    return WithoutFile(errors, $"The log file {path} is {FileProbe.Describe(kind)}, not a regular file: the log goes to standard error only.");
                }
                try
                {
                    // CreateNew never opens what may have appeared in the meantime: no link is followed, no pipe
                    // waited on. Where the system would not say what is there, it fails with the reason. The
                    // share takes the lock that tells later starts this log is being written.
                    var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0);
                    return new GameLogFile(stream, path, errors, replaced);
                }
                catch (IOException) when (FileProbe.KindOf(path, followLinks: false) is FileKind.Regular or FileKind.Missing)
                {
                    // Another game started at the same moment took the name first, or locked the file before this one
                    // could; gone again already, the name is free for another try.
                    replaced?.Dispose();
                    if (FileProbe.KindOf(path, followLinks: false) == FileKind.Missing && retries++ < 3)
                    {
                        number--;
                    }
                }
            }
            return WithoutFile(errors, $"The log file could not be opened in {folder}: {MaximumLogs} games are writing their logs there; the log goes to standard error only.");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return WithoutFile(errors, $"The log file could not be opened in {folder}: {OneLine(error.Message)}");
        }
    }

    /// <summary>malletra.log, then malletra-2.log, malletra-3.log, …</summary>
    internal static string NameOf(int number) =>
        number == 1 ? FileName : $"{System.IO.Path.GetFileNameWithoutExtension(FileName)}-{number.ToString(CultureInfo.InvariantCulture)}{System.IO.Path.GetExtension(FileName)}";

    /// <summary>
    /// Deletes an earlier run's log, unlinked rather than truncated, so a hard link to it elsewhere
    /// keeps its content. Null, with the file left alone, when a running game still writes it.
    /// On Unix the old file stays locked by the stream handed back for as long as this game runs:
    /// a start that opened it just before the delete then cannot take it for an earlier run's too
    /// and delete this game's log in its place.
    /// </summary>
    private static Stream? Retire(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            // Windows refuses to delete a file that another game holds open.
            try
            {
                File.Delete(path);
                return Stream.Null;
            }
            catch (IOException)
            {
                return null;
            }
        }
        try
        {
            if (new FileInfo(path).Length == 0)
            {
                // Empty: a game starting this moment made it and has yet to take its lock; an earlier run's log
                // has lines. Not even locked for a look: a lock taken now would refuse the starting game its own.
                return null;
            }
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        FileStream held;
        try
        {
            // An exclusive lock, which any running game's shared one refuses.
            held = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, bufferSize: 0);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            // Not readable, so not a log any game of ours writes: an earlier one, made unreadable since.
            File.Delete(path);
            return Stream.Null;
        }
        if (held.Length == 0)
        {
            // Empty: a game starting this moment made it and has yet to take its lock; an earlier run's log has lines.
            held.Dispose();
            return null;
        }
        try
        {
            File.Delete(path);
            return held;
        }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    /// <summary>
    /// $XDG_STATE_HOME on Linux, the local application data folder elsewhere; null when the home
    /// gives no absolute folder, since a relative one would put the log in whatever folder the game
    /// was started from.
    /// </summary>
    public static string? LogFolder() =>
        LogFolder(
            OperatingSystem.IsLinux(),
            Environment.GetEnvironmentVariable("XDG_STATE_HOME"),
            Environment.GetFolderPath(OperatingSystem.IsLinux() ? Environment.SpecialFolder.UserProfile : Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <param name="home">The home folder on Linux, the local application data folder elsewhere.</param>
    internal static string? LogFolder(bool linux, string? stateHome, string home)
    {
        // The XDG rules say a relative value is to be ignored: it would follow the working folder.
        string root = linux && !string.IsNullOrEmpty(stateHome) && System.IO.Path.IsPathRooted(stateHome)
            ? stateHome
            : linux ? System.IO.Path.Combine(home, ".local", "state") : home;
        return System.IO.Path.IsPathFullyQualified(root) ? System.IO.Path.Combine(root, linux ? "malletra" : "Malletra") : null;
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
            _replaced?.Dispose();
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
