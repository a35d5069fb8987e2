using Malletra.Engine.Settings;

namespace Malletra.Testing;

/// <summary>The real disk, with the faults a test switches on, counting what the store asks of it.</summary>
internal class FaultyFileSystem : SettingsFileSystem
{
    private EndlessStream? _endless;
    private bool _dead;

    public bool DenyRead { get; set; }

    /// <summary>No new file may be created, as in a read-only folder.</summary>
    public bool DenyCreate { get; set; }

    /// <summary>The disk fills up after half of the bytes are written.</summary>
    public bool FillUp { get; set; }

    /// <summary>The rename over the real file is refused.</summary>
    public bool DenyReplace { get; set; }

    /// <summary>The process is killed halfway through writing a file: nothing after that happens, no clean-up either.</summary>
    public bool KilledMidWrite { get; set; }

    /// <summary>The file reads as a stream that never ends and cannot seek, as a device or pipe would.</summary>
    public bool Endless { get; set; }

    /// <summary>How much was read from the endless stream.</summary>
    public long EndlessBytesRead => _endless?.BytesRead ?? 0;

    public int Calls { get; private set; }

    public int Reads { get; private set; }

    public int Writes { get; private set; }

    public override Stream? OpenRead(string path)
    {
        Calls++;
        Reads++;
        if (DenyRead && File.Exists(path))
        {
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }
        if (Endless)
        {
            return _endless = new EndlessStream();
        }
        return base.OpenRead(path);
    }

    public override bool Exists(string path)
    {
        Calls++;
        return base.Exists(path);
    }

    public override void CreateDirectory(string path)
    {
        Calls++;
        base.CreateDirectory(path);
    }

    public override void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        Calls++;
        Writes++;
        ThrowIfDead();
        if (KilledMidWrite)
        {
            base.WriteNew(path, bytes[..(bytes.Length / 2)]);
            _dead = true;
            ThrowIfDead();
        }
        if (DenyCreate)
        {
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }
        if (FillUp)
        {
            base.WriteNew(path, bytes[..(bytes.Length / 2)]);
            throw new IOException("No space left on device");
        }
        base.WriteNew(path, bytes);
    }

    public override void Move(string source, string destination, bool overwrite)
    {
        Calls++;
        ThrowIfDead();
        if (DenyReplace && overwrite)
        {
            throw new IOException("The process cannot access the file because it is being used by another process.");
        }
        base.Move(source, destination, overwrite);
    }

    public override void Delete(string path)
    {
        Calls++;
        ThrowIfDead();
        base.Delete(path);
    }

    private void ThrowIfDead()
    {
        if (_dead)
        {
            throw new IOException("Killed: this process does nothing more.");
        }
    }
}
