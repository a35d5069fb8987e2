using Malletra.Match;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>Host to joiner: a match (or a restart of it) begins, numbered so a late ready is told from the current one.</summary>
internal struct BeginMessage
{
    public ushort Epoch;
    public MatchMode Mode;
    public uint Value;

    public readonly int Write(Span<byte> buffer)
    {
        var w = new WireWriter(buffer, (byte)MessageKind.MatchBegin);
        w.UInt16(Epoch);
        w.Byte((byte)Mode);
        w.UInt32(Value);
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out BeginMessage begin)
    {
        var r = new WireReader(data);
        begin = new BeginMessage { Epoch = r.UInt16(), Mode = (MatchMode)r.Below((int)MatchMode.Endless + 1), Value = r.UInt32() };
        // Only an endless match has no number.
        return r.Ok && (begin.Value != 0 || begin.Mode == MatchMode.Endless);
    }
}
