/*
 * Writes and judges the request a joiner sends to connect, and writes and words the refusal that
 * may come back. The request is the key, the protocol in two bytes, low byte first, and the
 * version text behind its length; a refusal has its reason code in the key's place. WriteVersion
 * and TryReadVersion serve both messages, so a change to the version's form touches both.
 */
using System.Text;

namespace Malletra.Network;

/// <summary>
/// The connection request (the game's key, the protocol and the game's version) and the host's
/// answer when it refuses. The version is shown to the player, so only plain version characters pass.
/// </summary>
internal static class Handshake
{
    public const int MaxVersionLength = 32;

    public static int WriteRequest(Span<byte> buffer, string gameVersion, ushort protocol)
    {
        int length = Encoding.ASCII.GetBytes(NetProtocol.Key, buffer);
        buffer[length++] = (byte)protocol;
        buffer[length++] = (byte)(protocol >> 8);
        return length + WriteVersion(buffer[length..], gameVersion);
    }

    /// <summary>Checks a request against this side; <see cref="Refusal.None"/> admits it.</summary>
    public static Refusal Check(ReadOnlySpan<byte> request, string gameVersion, ushort protocol)
    {
        int keyLength = NetProtocol.Key.Length;
        // The 3 covers two protocol bytes and the version's length byte, which the reads below
        // rely on.
        if (request.Length < keyLength + 3 || !request[..keyLength].SequenceEqual(Encoding.ASCII.GetBytes(NetProtocol.Key)))
        {
            return Refusal.NotThisGame;
        }
        ushort theirs = (ushort)(request[keyLength] | (request[keyLength + 1] << 8));
        // Compared before the version, so a peer that differs in both is told of the protocol.
        if (theirs != protocol)
        {
            return Refusal.OtherProtocol;
        }
        // An unreadable version counts as another version.
        return TryReadVersion(request[(keyLength + 2)..], out string? version) && version == gameVersion
            ? Refusal.None
            : Refusal.OtherVersion;
    }

    public static int WriteRefusal(Span<byte> buffer, Refusal refusal, string gameVersion, ushort protocol)
    {
        buffer[0] = (byte)refusal;
        buffer[1] = (byte)protocol;
        buffer[2] = (byte)(protocol >> 8);
        return 3 + WriteVersion(buffer[3..], gameVersion);
    }

    /// <summary>What the joiner tells its player about a refusal; anything unreadable is a plain refusal.</summary>
    public static string DescribeRefusal(ReadOnlySpan<byte> reply)
    {
        // Four bytes are the least: code, protocol and the version's length. The code is checked
        // against Busy as the highest before it is cast.
        if (reply.Length < 4 || reply[0] is 0 or > (byte)Refusal.Busy || !TryReadVersion(reply[3..], out string? version))
        {
            return "The host refused to connect.";
        }
        ushort protocol = (ushort)(reply[1] | (reply[2] << 8));
        return (Refusal)reply[0] switch
        {
            Refusal.Busy => "That game already has two players.",
            Refusal.NotThisGame => "The host refused to connect.",
            _ => $"The host plays another version\nof Malletra ({version}, protocol {protocol}).\nBoth players need the same one.",
        };
    }

    private static int WriteVersion(Span<byte> buffer, string version)
    {
        // The cap keeps the text within what TryReadVersion accepts, and its length within one
        // byte. A version of three characters takes four bytes.
        var text = version.Length > MaxVersionLength ? version[..MaxVersionLength] : version;
        buffer[0] = (byte)Encoding.ASCII.GetBytes(text, buffer[1..]);
        return 1 + buffer[0];
    }

    private static bool TryReadVersion(ReadOnlySpan<byte> data, out string? version)
    {
        version = null;
        // The text must fill the data to its end, so the version can only be a message's last
        // field.
        if (data.Length < 1 || data[0] > MaxVersionLength || data.Length != 1 + data[0])
        {
            return false;
        }
        foreach (byte b in data[1..])
        {
            if (!(char.IsAsciiLetterOrDigit((char)b) || b is (byte)'.' or (byte)'-' or (byte)'+'))
            {
                return false;
            }
        }
        version = Encoding.ASCII.GetString(data[1..]);
        return true;
    }
}
