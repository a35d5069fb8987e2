namespace Malletra.Networking;

/// <summary>What a transport reports, on the frame loop, while it is polled.</summary>
public interface INetPeerHandler
{
    /// <summary>
    /// A host was asked to connect: true admits the peer; false refuses it with the first
    /// <paramref name="replyLength"/> bytes of <paramref name="reply"/> as the reason.
    /// </summary>
    bool Admit(ReadOnlySpan<byte> request, Span<byte> reply, out int replyLength);

    void OnConnected();

    /// <summary>The connection ended, or never began; <paramref name="reason"/> is what the other side sent with it.</summary>
    void OnClosed(NetClosure closure, ReadOnlySpan<byte> reason);

    /// <summary>One message from the peer; the span is valid only during the call.</summary>
    void OnMessage(ReadOnlySpan<byte> message);

    /// <summary>A datagram outside any connection (discovery); answer by writing into <paramref name="reply"/>.</summary>
    int OnUnconnected(ReadOnlySpan<byte> message, System.Net.IPEndPoint sender, Span<byte> reply);
}
