using Malletra.Engine.Diagnostics;
using Malletra.Engine.Platform;

namespace Malletra.Tests.Components.UI;

/// <summary>A browser that only notes what it was asked to open.</summary>
internal sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();

    public bool Open(Uri address, DebugLog log)
    {
        Opened.Add(address);
        return true;
    }
}
