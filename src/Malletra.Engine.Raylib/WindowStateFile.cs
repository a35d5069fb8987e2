using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Platform;

namespace Malletra.Engine.Raylib;

/// <summary>
/// The window's state between runs: a small JSON object beside the settings. Only a regular file is
/// read, and no more than a few KiB of it; a damaged one is ignored with one log line, and the
/// window opens as it would the first time. A write goes to a temporary file first, then is renamed
/// over the old one.
/// </summary>
public static class WindowStateFile
{
    public const string FileName = "window.json";

    private const int MaximumBytes = 4096;

    // Larger than any screen yet made, smaller than a size that would overflow arithmetic on it.
    private const int MaximumExtent = 100_000;

    /// <summary>The window's least side (raylib's minimum size): anything smaller opens no usable window, or none at all.</summary>
    public const int MinimumSide = 160;

    public static WindowState? Load(string path, DebugLog log)
    {
        var kind = FileProbe.KindOf(path);
        if (kind == FileKind.Missing)
        {
            return null;
        }
        string? problem = null;
        WindowState? state = null;
        if (kind != FileKind.Regular)
        {
            problem = $"is {FileProbe.Describe(kind)}, not a file";
        }
        else
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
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
            log.Write($"Window state {path} {problem}; the window opens as on a first run.");
            return null;
        }
        return state;
    }

    /// <summary>Writes the state; false, with a log line, when the folder cannot take it.</summary>
    public static bool Save(string path, WindowState state, DebugLog log)
    {
        string temporary = $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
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
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(buffer.WrittenSpan);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write($"The window state could not be written to {path}: {error.Message.ReplaceLineEndings(" ")}");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Left for the next run's write to replace.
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
