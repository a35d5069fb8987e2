using System.Runtime.InteropServices;

namespace Malletra.Engine.Platform;

/// <summary>
/// Tells what a path names before anything opens it. Opening a named pipe for reading blocks
/// until a writer comes, which may be never, and a device may never end; only a regular file is
/// safe to open and read to its end. Asking first leaves a moment in which the path can change,
/// which is fine for files in the user's own folders.
/// </summary>
public static partial class FileProbe
{
    // The S_IFMT bits, which .NET's native layer reports the same on every Unix.
    private const int TypeMask = 0xF000;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    /// <param name="followLinks">Whether a symbolic link stands for what it points at, or for itself.</param>
    public static FileKind KindOf(string path, bool followLinks = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                return UnixKindOf(path, followLinks);
            }
            catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not a runtime with the native layer we know: the attributes tell less, but something.
            }
        }
        return AttributeKindOf(path, followLinks);
    }

    /// <summary>"a named pipe", "a folder", …: for log lines that say why a path was not used.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "of an unknown kind",
    };

    private static FileKind UnixKindOf(string path, bool followLinks)
    {
        int result = followLinks ? Stat(path, out var status) : LinkStat(path, out status);
        if (result != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error is ENOENT or ENOTDIR ? FileKind.Missing : FileKind.Unknown;
        }
        return (status.Mode & TypeMask) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }

    private static FileKind AttributeKindOf(string path, bool followLinks)
    {
        try
        {
            var attributes = File.GetAttributes(path);
            if ((attributes & FileAttributes.ReparsePoint) != 0)
            {
                if (!followLinks)
                {
                    return FileKind.SymbolicLink;
                }
                FileSystemInfo link = (attributes & FileAttributes.Directory) != 0 ? new DirectoryInfo(path) : new FileInfo(path);
                if (link.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true } target)
                {
                    return FileKind.Missing;
                }
                attributes = target.Attributes;
            }
            return (attributes & FileAttributes.Directory) != 0 ? FileKind.Directory
                : (attributes & FileAttributes.Device) != 0 ? FileKind.Device
                : FileKind.Regular;
        }
        catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileKind.Missing;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return FileKind.Unknown;
        }
    }

    // .NET's own stat, whose result has one layout everywhere; libc's struct stat differs between
    // systems and processors. Only the mode, second in the record, is read; the size leaves room
    // for every field the runtime has ever added after it.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct NativeFileStatus
    {
        public int Flags;
        public int Mode;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Stat(string path, out NativeFileStatus status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int LinkStat(string path, out NativeFileStatus status);
}
