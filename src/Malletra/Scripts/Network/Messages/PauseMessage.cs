using Malletra.Match;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>Host to joiner: the match is paused, and by whom, or running again.</summary>
internal struct PauseMessage
{
    public bool Paused;
    public Player By;

    public readonly int Write(Span<byte> buffer)
    {
        var w = new WireWriter(buffer, (byte)MessageKind.Pause);
        w.Bool(Paused);
        w.Byte((byte)By);
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out PauseMessage pause)
    {
        var r = new WireReader(data);
        pause = new PauseMessage { Paused = r.Bool(), By = (Player)r.Below(2) };
        return r.Ok;
    }
}
