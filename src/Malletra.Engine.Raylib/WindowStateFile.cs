using System.Buffers;
using System.Text.Json;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Platform;
using Malletra.Engine.Settings;

namespace Malletra.Engine.Raylib;

/// <summary>
/// The window's state between runs: a small JSON object beside the settings. Only a regular file is
/// read, and no more than a few KiB of it; a damaged one is ignored with one log line, and the
/// window opens as it would the first time. Folders, pipes, devices and sockets in its place are
/// left alone. It is written as the settings are, through <see cref="AtomicFile"/>, and the
/// temporary files of a write killed mid-way are cleared when it is read. One problem with the
/// file is one line: a write that fails after a read that already said what is wrong adds none.
/// </summary>
public sealed class WindowStateFile
{
    public const string FileName = "window.json";

    private const int MaximumBytes = 4096;

    // Larger than any screen yet made, smaller than a size that would overflow arithmetic on it.
    private const int MaximumExtent = 100_000;

    /// <summary>The window's least side (raylib's minimum size): anything smaller opens no usable window, or none at all.</summary>
    public const int MinimumSide = 160;

    private readonly AtomicFile _writer = new(new SettingsFileSystem());
    private readonly DebugLog _log;
    private bool _reported;
    private bool _leftAlone;

    public WindowStateFile(string path, DebugLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = path;
        _log = log;
    }

    public string Path { get; }

    /// <summary>The state the game last quit with; null, with a line when something is wrong, for a first run.</summary>
    public WindowState? Load()
    {
        _writer.ClearLeftovers(Path);
        var kind = FileProbe.KindOf(Path);
        if (kind == FileKind.Missing)
        {
            return null;
        }
        string? problem = null;
        WindowState? state = null;
        if (kind is not (FileKind.Regular or FileKind.Unknown))
        {
            _leftAlone = true;
            problem = $"is {FileProbe.Describe(kind)}, not a file, and is left alone";
        }
        else
        {
            try
            {
                // Where the system would not say what is there, the open says why.
                using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read);
                state = BoundedRead.ReadAtMost(stream, MaximumBytes) is { } bytes ? Parse(bytes, out problem) : null;
                problem ??= state is null ? "is too large" : null;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                problem = $"could not be read ({error.Message.ReplaceLineEndings(" ")})";
            }
        }
        if (problem is not null)
        {
            _reported = true;
            _log.Write($"Window state {Path} {problem}; the window opens as on a first run.");
            return null;
        }
        return state;
    }

    /// <summary>Writes the state; false when it could not be, with a log line unless the read already said what is wrong.</summary>
    public bool Save(WindowState state)
    {
        if (_leftAlone)
        {
            return false;
        }
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("centreX", state.CentreX);
            writer.WriteNumber("centreY", state.CentreY);
            writer.WriteNumber("width", state.Width);
            writer.WriteNumber("height", state.Height);
            writer.WriteBoolean("fullscreen", state.Fullscreen);
            writer.WriteEndObject();
        }
        try
        {
            _writer.Write(Path, buffer.WrittenSpan);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (!_reported)
            {
                _reported = true;
                _log.Write($"The window state could not be written to {Path}: {error.Message.ReplaceLineEndings(" ")}");
            }
            return false;
        }
    }

    private static WindowState? Parse(ReadOnlySpan<byte> json, out string? problem)
    {
        try
        {
            using var document = JsonDocument.Parse(json.ToArray());
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "is not a JSON object";
                return null;
            }
            if (!TryInt(root, "centreX", -MaximumExtent, MaximumExtent, out int x) || !TryInt(root, "centreY", -MaximumExtent, MaximumExtent, out int y)
                || !TryInt(root, "width", MinimumSide, MaximumExtent, out int width) || !TryInt(root, "height", MinimumSide, MaximumExtent, out int height)
                || !root.TryGetProperty("fullscreen", out var fullscreen) || fullscreen.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                problem = "lacks a position, a size or the fullscreen flag, or holds one out of range";
                return null;
            }
            problem = null;
            return new WindowState(x, y, width, height, fullscreen.GetBoolean());
        }
        catch (JsonException error)
        {
            problem = $"is not valid JSON ({error.Message.ReplaceLineEndings(" ")})";
            return null;
        }
    }

    private static bool TryInt(JsonElement root, string name, int minimum, int maximum, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var element) && element.ValueKind == JsonValueKind.Number
            && element.TryGetInt32(out value) && value >= minimum && value <= maximum;
    }
}
