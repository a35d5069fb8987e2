/*
 * Notes each address before deciding the outcome, so a test finds the attempt in Opened even when
 * Open throws or returns false; a set Throws wins over Succeeds.
 */
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Platform;

namespace Malletra.Testing;

/// <summary>Records every address it is asked to open, and answers as told.</summary>
internal sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();

    public bool Succeeds { get; set; } = true;

    public Exception? Throws { get; set; }

    public bool Open(Uri address, DebugLog log)
    {
        Opened.Add(address);
        if (Throws is not null)
        {
            throw Throws;
        }
        if (!Succeeds)
        {
            log.Write($"Could not open {address.AbsoluteUri}: no browser.");
        }
        return Succeeds;
    }
}
