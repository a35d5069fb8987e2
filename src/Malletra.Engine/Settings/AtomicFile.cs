using System.Buffers;

namespace Malletra.Engine.Settings;

/// <summary>
/// Writes a small file whole, so that a reader finds either the old one or the new one, never half
/// of one: the bytes go to a temporary file in the same folder, flushed to the disk, then renamed
/// over the real file. The temporary name is random ("settings.json.&lt;32 hex digits&gt;.tmp") and
/// made with an exclusive create, so nothing left under a name (a symbolic link, say) is ever
/// opened or followed, and two games writing at once never rename each other's half-written file.
/// A write killed before its rename leaves its temporary file; <see cref="ClearLeftovers"/> takes
/// those away. The settings and the window's state are both written through here.
/// </summary>
internal sealed class AtomicFile
{
    private const string TemporarySuffix = ".tmp";
    private const int RandomLength = 32;

    private static readonly SearchValues<char> HexDigits = SearchValues.Create("0123456789abcdef");

    private readonly SettingsFileSystem _files;

    public AtomicFile(SettingsFileSystem files)
    {
        ArgumentNullException.ThrowIfNull(files);
        _files = files;
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>, making its folder if need be; throws what went wrong, with no temporary file left.</summary>
    public void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
        {
            _files.CreateDirectory(folder);
        }
        // Same folder as the real file, so the rename stays on one file system and is atomic.
        string? temporary = $"{full}.{Guid.NewGuid():N}{TemporarySuffix}";
        try
        {
            _files.WriteNew(temporary, bytes);
            _files.Move(temporary, full, overwrite: true);
            temporary = null;
        }
        finally
        {
            if (temporary is not null)
            {
                TryDelete(temporary);
            }
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes killed before their rename left beside the file.
    /// One that another game running at once is writing at this moment goes too: that write then
    /// fails, is logged, and the next one succeeds.
    /// </summary>
    public void ClearLeftovers(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string name = Path.GetFileName(full);
            if (Path.GetDirectoryName(full) is not { Length: > 0 } folder)
            {
                return;
            }
            foreach (string file in _files.FindFiles(folder, $"{name}.*{TemporarySuffix}").ToArray())
            {
                if (IsTemporaryName(Path.GetFileName(file), name))
                {
                    TryDelete(file);
                }
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A folder that cannot be listed: the leftovers stay, and so does everything else.
        }
    }

    /// <summary>Whether <paramref name="candidate"/> is a temporary name this writer makes for the file <paramref name="name"/>.</summary>
    public static bool IsTemporaryName(string candidate, string name)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        ArgumentNullException.ThrowIfNull(name);
        if (candidate.Length != name.Length + 1 + RandomLength + TemporarySuffix.Length
            || !candidate.StartsWith(name + ".", StringComparison.Ordinal)
            || !candidate.EndsWith(TemporarySuffix, StringComparison.Ordinal))
        {
            return false;
        }
        return !candidate.AsSpan(name.Length + 1, RandomLength).ContainsAnyExcept(HexDigits);
    }

    private void TryDelete(string path)
    {
        try
        {
            _files.Delete(path);
        }
        catch (Exception)
        {
            // A temporary file that cannot be deleted in a folder that cannot be written: nothing more to do.
        }
    }
}
