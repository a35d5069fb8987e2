using Malletra.Networking;

namespace Malletra.Network;

/// <summary>A message that is its kind alone: the joiner's restart request, and either side's farewell.</summary>
internal static class BareMessage
{
    public static int Write(Span<byte> buffer, MessageKind kind) => new WireWriter(buffer, (byte)kind).Length;

    public static bool TryRead(ReadOnlySpan<byte> data, MessageKind kind) => data.Length > 0 && data[0] == (byte)kind && new WireReader(data).Ok;
}
