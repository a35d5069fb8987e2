/*
 * Plays a headless match between two game processes over loopback, stops one with SIGTERM and
 * checks what the other reports. The host must be waiting before the joiner starts, and the match
 * must be running before the signal is sent. The two cases swap which side is stopped. Either way
 * both exit with code 4, and the survivor must log a departure, not a lost connection.
 */
using System.Net;
using System.Net.Sockets;

namespace Malletra.EndToEnd;

public class SignalTests
{
    [LinuxTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void SIGTERM_mid_match_says_goodbye_so_the_other_side_is_told_who_left(bool hostIsStopped)
    {
        int port;
        // Binding to port 0 lets the system pick a free port. The probe is disposed before the
        // host starts, because the host has to bind the same port.
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        }
        using var hostFolder = new RunFolder();
        using var joinerFolder = new RunFolder();
        var noSearch = new Dictionary<string, string?> { ["MALLETRA_LAN_SEARCH"] = "off" };
        using var host = new GameRun(null, hostFolder, noSearch, [], "--headless", "--host", $"{port}", "--match", "first-to:7", "--left", "computer:hard");
        host.WaitForLog(l => l.StartsWith("Hosting ", StringComparison.Ordinal), "the host to wait");
        using var joiner = new GameRun(null, joinerFolder, noSearch, [], "--headless", "--join", $"127.0.0.1:{port}", "--right", "computer:medium");
        joiner.WaitForLog(l => l.StartsWith("The host starts", StringComparison.Ordinal), "the match to start");
        // From here on the test speaks of the stopped side and the other one, so the same
        // assertions serve both cases.
        var (stopped, other) = hostIsStopped ? (host, joiner) : (joiner, host);

        stopped.Terminate();

        Assert.Equal(4, stopped.WaitForExit());
        Assert.Contains("Stopped after ", stopped.Output, StringComparison.Ordinal);
        Assert.Equal(4, other.WaitForExit());
        Assert.Contains("The other player left the match.", other.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Connection lost.", other.Output, StringComparison.Ordinal);
        Assert.Empty(stopped.Errors.Concat(other.Errors));
        hostFolder.Passed();
        joinerFolder.Passed();
    }
}
