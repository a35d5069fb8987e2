/*
 * Packs and unpacks the two datagrams of LAN discovery, and words a found match for display. Both
 * start with a five-byte tag; the question adds the protocol version, the answer a port, a mode
 * and the mode's number, low byte first. The readers demand the exact length and tag, so neither
 * message is taken for the other.
 */
using Malletra.Match;

namespace Malletra.Network;

/// <summary>LAN discovery: a joiner's question to every host on the LAN, and a host's answer with its match.</summary>
internal static class Discovery
{
    private static readonly byte[] Question = "MLTR?"u8.ToArray();
    private static readonly byte[] Answer = "MLTR!"u8.ToArray();

    public static int WriteQuestion(Span<byte> buffer)
    {
        Question.CopyTo(buffer);
        buffer[5] = (byte)NetProtocol.Version;
        buffer[6] = (byte)(NetProtocol.Version >> 8);
        return 7;
    }

    /// <summary>
    /// Another protocol version makes it no question at all, rather than one with an error.
    /// </summary>
    public static bool IsQuestion(ReadOnlySpan<byte> data) =>
        data.Length == 7 && data[..5].SequenceEqual(Question) && (data[5] | (data[6] << 8)) == NetProtocol.Version;

    /// <summary>
    /// Needs 12 bytes of buffer: port at 5, mode at 7, number at 8. Port 7777 travels as 0x61,
    /// 0x1E.
    /// </summary>
    public static int WriteAnswer(Span<byte> buffer, int port, MatchSettings match)
    {
        Answer.CopyTo(buffer);
        buffer[5] = (byte)port;
        buffer[6] = (byte)(port >> 8);
        buffer[7] = (byte)match.Mode;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(buffer[8..], match.Value);
        return 12;
    }

    public static bool TryReadAnswer(ReadOnlySpan<byte> data, out int port, out MatchSettings match)
    {
        port = 0;
        match = default;
        if (data.Length != 12 || !data[..5].SequenceEqual(Answer) || data[7] > (byte)MatchMode.Endless)
        {
            return false;
        }
        port = data[5] | (data[6] << 8);
        uint value = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data[8..]);
        match = new MatchSettings((MatchMode)data[7], value);
        // A zero number passes for Endless alone. On false here the out values are already filled,
        // so look at the result first.
        return port > 0 && (value > 0 || match.Mode == MatchMode.Endless);
    }

    /// <summary>How the list shows a found match.</summary>
    public static string Describe(MatchSettings match) => match.Mode switch
    {
        MatchMode.HighScore => $"FIRST TO {match.Value}",
        MatchMode.BestOfScore => $"BEST OF {match.Value}",
        MatchMode.Time => $"{match.Value} MIN",
        _ => "ENDLESS",
    };
}
