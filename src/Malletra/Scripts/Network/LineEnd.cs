using Malletra.Networking;

namespace Malletra.Network;

/// <summary>What the player is told when the line ends from the other side or never opens.</summary>
internal static class LineEnd
{
    /// <summary>The peer's farewell, the host's refusal, no answer at all, or a line gone quiet.</summary>
    public static string Notice(NetClosure closure, ReadOnlySpan<byte> reason) =>
        closure == NetClosure.ClosedByPeer && BareMessage.TryRead(reason, MessageKind.Leave) ? "The other player left the match."
        : closure switch
        {
            NetClosure.Refused => Handshake.DescribeRefusal(reason),
            NetClosure.Unreachable => "No game answered there.\nCheck the address and port.",
            _ => "Connection lost.",
        };
}
