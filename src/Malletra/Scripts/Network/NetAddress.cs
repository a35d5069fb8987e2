using System.Net;

namespace Malletra.Network;

/// <summary>ADDRESS, ADDRESS:PORT or [IPv6]:PORT as a player types it; the port is 39111 unless given.</summary>
internal static class NetAddress
{
    public static bool TryParse(string text, out string address, out int port)
    {
        port = NetProtocol.DefaultPort;
        address = text.Trim();
        if (address.StartsWith('['))
        {
            int close = address.IndexOf(']', StringComparison.Ordinal);
            if (close < 2 || (close + 1 < address.Length && (address[close + 1] != ':' || !TryPort(address[(close + 2)..], out port))))
            {
                return false;
            }
            address = address[1..close];
        }
        else if (address.Count(c => c == ':') == 1)
        {
            int colon = address.IndexOf(':', StringComparison.Ordinal);
            if (!TryPort(address[(colon + 1)..], out port))
            {
                return false;
            }
            address = address[..colon];
        }
        return IsHost(address);
    }

    /// <summary>
    /// A dotted quad, an IPv6 literal or a host name, nothing looser: IPAddress would read "1.2.3"
    /// as 1.2.0.3 and "0x7f.1" as 127.0.0.1, old shorthands a player never means.
    /// </summary>
    private static bool IsHost(string address)
    {
        if (address.Length is 0 or > 253)
        {
            return false;
        }
        if (address.Contains(':', StringComparison.Ordinal))
        {
            return IPAddress.TryParse(address, out var v6) && v6.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6;
        }
        var labels = address.Split('.');
        // A name ending in a number is read as an IPv4 address by the resolver too (in any of the
        // shorthands, hexadecimal included): it must be a plain dotted quad.
        string last = labels[^1];
        bool numeric = last.Length > 0 && (last.All(char.IsAsciiDigit) || last.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
            || labels.Any(l => l.StartsWith("0x", StringComparison.OrdinalIgnoreCase) && l.Skip(2).All(char.IsAsciiHexDigit));
        if (numeric)
        {
            if (!address.All(c => char.IsAsciiDigit(c) || c == '.'))
            {
                return false;
            }
            // No leading zeros either: the resolver reads 010 as octal 8.
            return labels.Length == 4 && labels.All(l => l.Length is > 0 and <= 3 && (l.Length == 1 || l[0] != '0')
                && int.Parse(l, System.Globalization.CultureInfo.InvariantCulture) <= 255);
        }
        return labels.All(l => l.Length is > 0 and <= 63 && l[0] != '-' && l[^1] != '-' && l.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'));
    }

    /// <summary>An address the menu can use without waiting on a name lookup: a literal one, or localhost.</summary>
    public static IPAddress? Literal(string address) =>
        address.Equals("localhost", StringComparison.OrdinalIgnoreCase) ? IPAddress.Loopback
        : IPAddress.TryParse(address, out var parsed) ? parsed : null;

    public static bool TryPort(string text, out int port) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;

    /// <summary>This machine's first LAN address, to tell the other player; loopback when it has none.</summary>
    public static string LocalAddress()
    {
        try
        {
            foreach (var address in Dns.GetHostAddresses(Dns.GetHostName()))
            {
                if (address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && !IPAddress.IsLoopback(address))
                {
                    return address.ToString();
                }
            }
        }
        catch (System.Net.Sockets.SocketException)
        {
        }
        return IPAddress.Loopback.ToString();
    }
}
