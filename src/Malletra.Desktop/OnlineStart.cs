using System.Net;
using System.Net.Sockets;
using Malletra.Engine.Hosting;
using Malletra.Engine.Tasks;
using Malletra.Managers;
using Malletra.Network;

namespace Malletra.Desktop;

/// <summary>The command line's online start: once the menu is up, host the match or join one.</summary>
internal static class OnlineStart
{
    /// <summary>Resolves a name or address to one to connect to, IPv4 first; null when it names nothing.</summary>
    public static IPAddress? Resolve(string address)
    {
        if (IPAddress.TryParse(address, out var parsed))
        {
            return parsed;
        }
        try
        {
            var found = Dns.GetHostAddresses(address);
            return found.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? found.FirstOrDefault();
        }
        catch (SocketException)
        {
            return null;
        }
    }

    /// <summary>
    /// MALLETRA_LAN_SEARCH: "off" stops the join screen's LAN search, ADDRESS:PORT sends it there
    /// instead of the LAN's broadcast address (a test machine that must not broadcast).
    /// </summary>
    public static void ApplyLanSearch(GameHost host, string? setting)
    {
        // The program stands outside every scene: it finds the persistent scene's one session.
        if (string.IsNullOrEmpty(setting) || host.Scenes.FindComponent<NetSession>() is not { } session)
        {
            return;
        }
        session.DiscoveryTarget = setting == "off" ? null
            : NetAddress.TryParse(setting, out string address, out int port) && NetAddress.Literal(address) is { } ip ? new IPEndPoint(ip, port)
            : session.DiscoveryTarget;
    }

    public static void Arm(GameHost host, CommandLine line, IPAddress? joinAddress) => host.Invoke(() => StartAsync(host, line, joinAddress).Forget());

    private static async Task StartAsync(GameHost host, CommandLine line, IPAddress? joinAddress)
    {
        // The program stands outside every scene: the persistent scene's manager and session are one each for the run.
        var manager = host.Scenes.FindComponent<GameManager>()
            ?? throw new InvalidOperationException("The persistent scene has no game manager.");
        var session = host.Scenes.FindComponent<NetSession>()
            ?? throw new InvalidOperationException("The persistent scene has no online session.");
        await host.Tasks.WaitUntil(() => manager.Part == GameManager.GamePart.Menu);
        if (line.HostPort is { } port && line.Match is { } match)
        {
            session.StartHosting(port, match);
        }
        else if (line.Join is { } join && joinAddress is not null)
        {
            session.StartJoining(joinAddress, join.Port, line.Lineup.Right);
        }
    }
}
