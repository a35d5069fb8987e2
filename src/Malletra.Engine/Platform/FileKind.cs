namespace Malletra.Engine.Platform;

/// <summary>What a path names, as <see cref="FileProbe"/> finds it without opening it.</summary>
public enum FileKind
{
    /// <summary>Nothing is there (or a link points at nothing).</summary>
    Missing,

    Regular,

    Directory,

    SymbolicLink,

    /// <summary>A named pipe: opening it for reading waits until something opens it for writing.</summary>
    Pipe,

    /// <summary>A character or block device, such as /dev/zero, which never ends, or /dev/full.</summary>
    Device,

    Socket,

    /// <summary>The system would not say (a folder on the way that cannot be searched, say): opening it will tell why.</summary>
    Unknown,
}
