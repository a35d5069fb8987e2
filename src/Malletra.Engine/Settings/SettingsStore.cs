using System.Globalization;
using System.Text.Json;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Platform;

namespace Malletra.Engine.Settings;

/// <summary>
/// Floats by key, persisted between runs as a JSON object of numbers. The file is read once, on
/// first use. A change is written at once, unless the last write was less than
/// <see cref="MinimumWriteInterval"/> ago: a dragged slider changes its value every frame, and a
/// flushed write each frame would stutter the menu. Such changes wait, at most that long, for the
/// host's end-of-frame <see cref="WriteIfDue"/>, and the host writes whatever is left when it is
/// disposed. Writes go through <see cref="AtomicFile"/>, so the file on disk is always either the
/// old one or the new one, never half of one; the temporary files of writes killed mid-way are
/// cleared on first use.
/// Nothing here throws into game code: a damaged or unreadable file is reported, kept aside and
/// replaced by defaults; a folder that cannot be written keeps the values in memory for this run.
/// Used from the frame loop only.
/// </summary>
public sealed class SettingsStore
{
    // Ours is a few hundred bytes; a file this big is not a settings file, and reading it all would stall the start.
    private const int MaximumFileBytes = 1 << 20;

    private readonly SortedDictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly SettingsFileSystem _files;
    private readonly AtomicFile _writer;
    private bool _loaded;
    private bool _unsaved;
    private bool _saveFailing;
    private bool _writePending;
    private double _lastWrite = double.NegativeInfinity;
    private readonly Func<double>? _clock;

    public SettingsStore(string? filePath, DebugLog log)
        : this(filePath, log, new SettingsFileSystem())
    {
    }

    /// <param name="clock">Real seconds, read to space writes out; without it every change is written at once.</param>
    internal SettingsStore(string? filePath, DebugLog log, SettingsFileSystem files, Func<double>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(files);
        FilePath = filePath;
        Log = log;
        _files = files;
        _writer = new AtomicFile(files);
        _clock = clock;
    }

    /// <summary>Writes closer together than this are gathered into one.</summary>
    public static TimeSpan MinimumWriteInterval { get; } = TimeSpan.FromSeconds(0.25);

    /// <summary>A change is waiting for its write (see <see cref="WriteIfDue"/>).</summary>
    public bool HasPendingWrite => _writePending;

    /// <summary>The JSON file the values live in; null keeps them in memory only.</summary>
    public string? FilePath { get; }

    private DebugLog Log { get; }

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return _values.TryGetValue(key, out float value) ? value : defaultValue;
    }

    /// <summary>Stores a value and writes the file. Infinities and NaN are refused with a log line: JSON cannot hold them.</summary>
    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
        {
            Log.Write($"Settings: refused {value.ToString(CultureInfo.InvariantCulture)} for \"{key}\"; only finite numbers are stored.");
            return;
        }
        EnsureLoaded();
        // A slider reports the same value again and again; skip the disk unless something changed or is still unwritten.
        if (_values.TryGetValue(key, out float old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value) && !_unsaved)
        {
            return;
        }
        _values[key] = value;
        WriteSoon();
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (_values.Remove(key) || _unsaved)
        {
            WriteSoon();
        }
    }

    /// <summary>Writes every value now. Changes are already written as they happen; this is for callers that want to be sure.</summary>
    public void Save()
    {
        EnsureLoaded();
        Write();
    }

    /// <summary>Writes a change that has waited long enough. The host calls it at the end of every frame.</summary>
    public void WriteIfDue()
    {
        if (_writePending && (_clock is null || _clock() - _lastWrite >= MinimumWriteInterval.TotalSeconds))
        {
            Write();
        }
    }

    /// <summary>Writes a waiting change now, however recent the last write; the host calls it as it shuts down.</summary>
    public void WritePending()
    {
        if (_writePending)
        {
            Write();
        }
    }

    private void WriteSoon()
    {
        _writePending = true;
        WriteIfDue();
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ");

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        if (FilePath is not null)
        {
            Load(FilePath);
        }
    }

    private void Load(string path)
    {
        _writer.ClearLeftovers(path);
        string? problem;
        try
        {
            using var stream = _files.OpenRead(path);
            if (stream is null)
            {
                return;
            }
            problem = Read(stream);
        }
        catch (Exception error)
        {
            problem = $"could not be read ({OneLine(error.Message)})";
        }
        if (problem is null)
        {
            return;
        }
        _values.Clear();
        if (KeepAside(path) is { } kept)
        {
            Log.Write($"Settings file {path} {problem}; starting with defaults; {kept}.");
            return;
        }
        // What cannot be reached cannot be written either, for the same reason: that line is not written again.
        _saveFailing = true;
        Log.Write($"Settings file {path} {problem}; starting with defaults, kept in memory for this run.");
    }

    /// <summary>Fills the values from the file; on a problem leaves them untouched and says what is wrong.</summary>
    private string? Read(Stream stream)
    {
        if (stream.CanSeek && stream.Length > MaximumFileBytes)
        {
            return $"is too large to be a settings file ({stream.Length.ToString(CultureInfo.InvariantCulture)} bytes)";
        }
        // A stream that cannot seek may not end at all: read one byte past the cap, never more.
        if (BoundedRead.ReadAtMost(stream, MaximumFileBytes) is not { } bytes)
        {
            return $"is too large to be a settings file (more than {MaximumFileBytes.ToString(CultureInfo.InvariantCulture)} bytes)";
        }
        ReadOnlySpan<byte> json = bytes;
        // Editors on Windows like to start the file with a byte-order mark; the JSON reader does not.
        if (json.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }
        if (json.Trim(" \t\r\n"u8).IsEmpty)
        {
            return "is empty";
        }
        Dictionary<string, float>? values;
        try
        {
            values = JsonSerializer.Deserialize(json, SettingsJsonContext.Default.DictionaryStringSingle);
        }
        catch (JsonException error)
        {
            return $"is not a JSON object of numbers ({OneLine(error.Message)})";
        }
        if (values is null)
        {
            return "is not a JSON object of numbers (it holds null)";
        }
        foreach (var (key, value) in values)
        {
            // Numbers beyond float's range come back as infinities.
            if (!float.IsFinite(value))
            {
                return $"holds a number out of range for \"{key}\"";
            }
        }
        foreach (var (key, value) in values)
        {
            _values[key] = value;
        }
        return null;
    }

    /// <summary>
    /// Renames a bad file to a name of its own, never over an earlier copy; says what became of it.
    /// Null when there is nothing there to rename: a path that cannot be reached (a folder on the
    /// way that loops back on itself, say), whose read has already said why.
    /// </summary>
    private string? KeepAside(string path)
    {
        if (!_files.Exists(path))
        {
            return null;
        }
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int attempt = 1; attempt <= 100; attempt++)
        {
            string copy = attempt == 1
                ? $"{path}.damaged-{stamp}"
                : $"{path}.damaged-{stamp}-{attempt.ToString(CultureInfo.InvariantCulture)}";
            if (_files.Exists(copy))
            {
                continue;
            }
            try
            {
                _files.Move(path, copy, overwrite: false);
                return $"the old file is kept as {copy}";
            }
            catch (IOException) when (_files.Exists(copy))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception error)
            {
                return $"the old file could not be kept aside ({OneLine(error.Message)})";
            }
        }
        return "the old file could not be kept aside (too many earlier copies)";
    }

    private void Write()
    {
        _writePending = false;
        if (FilePath is null)
        {
            return;
        }
        _lastWrite = _clock?.Invoke() ?? 0.0;
        try
        {
            _writer.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(_values, SettingsJsonContext.Default.SortedDictionaryStringSingle));
            _unsaved = false;
            if (_saveFailing)
            {
                _saveFailing = false;
                Log.Write($"Settings saved to {FilePath} again.");
            }
        }
        catch (Exception error)
        {
            _unsaved = true;
            // One line when saving starts to fail, not one per slider move.
            if (!_saveFailing)
            {
                _saveFailing = true;
                Log.Write($"Settings could not be saved to {FilePath} ({OneLine(error.Message)}); changes are kept in memory for this run.");
            }
        }
    }
}
