using Malletra.Engine.Platform;

namespace Malletra.Engine.Settings;

/// <summary>
/// The few file operations the settings store makes. Tests derive from it to play what the disk
/// cannot be made to do on demand (a denied read when running as root, a disk that fills mid-write).
/// </summary>
internal class SettingsFileSystem
{
    /// <summary>
    /// Opens a file for reading; null when it does not exist. Anything but a regular file is
    /// refused before it is opened: a named pipe would block the open, a device never ends.
    /// </summary>
    public virtual Stream? OpenRead(string path)
    {
        var kind = FileProbe.KindOf(path);
        if (kind == FileKind.Missing)
        {
            return null;
        }
        if (kind is not (FileKind.Regular or FileKind.Unknown))
        {
            throw new IOException($"it is {FileProbe.Describe(kind)}, not a regular file");
        }
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    public virtual bool Exists(string path) => File.Exists(path);

    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>Writes a file that must not exist yet and makes sure its bytes are on the disk.</summary>
    public virtual void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Renames a file; with <paramref name="overwrite"/> it takes the place of the destination in one step.</summary>
    public virtual void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>The files in a folder whose names match a pattern of * and ?; none when the folder is missing.</summary>
    public virtual IEnumerable<string> FindFiles(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, pattern) : [];
}
