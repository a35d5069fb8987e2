using Malletra.Engine.Settings;

namespace Malletra.Tests.Soak;

/// <summary>The real disk under a configuration folder that refuses new files, or fills up halfway through one.</summary>
internal sealed class FailingDisk : SettingsFileSystem
{
    private readonly string _fault;

    public FailingDisk(string fault)
    {
        _fault = fault;
    }

    public override void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        if (_fault == "read-only")
        {
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }
        base.WriteNew(path, bytes[..(bytes.Length / 2)]);
        throw new IOException("No space left on device");
    }
}
