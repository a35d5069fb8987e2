using Malletra.Networking;

namespace Malletra.Network;

/// <summary>Joiner to host: its table for the match of <see cref="Epoch"/> is built and waiting.</summary>
internal struct ReadyMessage
{
    public ushort Epoch;

    public readonly int Write(Span<byte> buffer)
    {
        var w = new WireWriter(buffer, (byte)MessageKind.Ready);
        w.UInt16(Epoch);
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out ReadyMessage ready)
    {
        var r = new WireReader(data);
        ready = new ReadyMessage { Epoch = r.UInt16() };
        return r.Ok;
    }
}
