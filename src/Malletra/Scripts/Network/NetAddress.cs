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
        return address.Length is > 0 and <= 253 && address.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or ':');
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
