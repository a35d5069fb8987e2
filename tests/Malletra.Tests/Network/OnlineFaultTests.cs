/*
 * Puts online matches through what can go wrong: a cut line, a refused joiner, a port in use,
 * nobody answering, junk datagrams, a player leaving, a pointer far off the table and snapshots
 * that stop. The tests run whole games in one process, mostly as a host and joiner pair, and wait
 * on a condition with a time limit in seconds. They judge by what a player or maintainer would
 * see: the session's status and notice, the return to the menu and the log. Calls on a session go
 * through the game's Invoke and take effect as that game is stepped.
 */
using System.Net;
using System.Net.Sockets;
using Malletra.Match;
using Malletra.Network;

namespace Malletra.Tests.Network;

public class OnlineFaultTests
{
    private static readonly MatchSettings FirstTo3 = new(MatchMode.HighScore, 3);

    [Theory]
    [InlineData(10.0)]
    [InlineData(2.0)]
    public void A_line_cut_mid_match_or_in_the_opening_is_lost_on_both_within_5_seconds_and_both_return_to_the_menu(double cutAfter)
    {
        // The relay neither delays nor drops anything; it is there only so that the line can be
        // cut.
        using var pair = new OnlinePair(relay: new LossyRelay.Settings(0.0, 0.0));
        pair.Start(FirstTo3);
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        pair.Run(cutAfter);
        // Makes sure the match was still running, so the loss seen below comes from the cut.
        Assert.True(pair.BothPlaying);

        pair.Relay!.Cut();
        // Both notices must be up at the same moment. They are checked again once the menu is
        // back, as the return must not clear them.
        Assert.True(pair.RunUntil(() => pair.HostSide.Session.Notice == "Connection lost." && pair.JoinerSide.Session.Notice == "Connection lost.", 5));
        Assert.True(pair.RunUntil(() => pair.HostSide.InMenu && pair.JoinerSide.InMenu, 3));

        foreach (var side in new[] { pair.HostSide, pair.JoinerSide })
        {
            Assert.Equal("Connection lost.", side.Session.Notice);
            Assert.Contains(side.Host.Log.Lines, l => l.Contains("Connection lost.", StringComparison.Ordinal));
            Assert.Equal(0, side.Host.Log.ErrorCount);
            // With no match manager left in the scenes, the match was really unloaded and not just
            // covered by the menu.
            Assert.Null(side.Host.Scenes.FindComponent<Malletra.Match.Managers.MatchManager>());
        }
    }

    [Fact]
    public void Escape_on_the_connection_lost_notice_after_a_match_closes_it_rather_than_quit()
    {
        using var pair = new OnlinePair(relay: new LossyRelay.Settings(0.0, 0.0));
        pair.Start(FirstTo3);
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        pair.Relay!.Cut();
        Assert.True(pair.RunUntil(() => pair.HostSide.InMenu && pair.JoinerSide.InMenu, 8));
        pair.Run(0.5);
        var joiner = pair.JoinerSide;
        // Without this the test could pass with no notice on screen for Escape to close.
        Assert.True(joiner.Find("Online Popup").ActiveInHierarchy);

        joiner.Host.Input.QueueKeyTap(Engine.Input.Key.Escape);
        pair.Run(0.5);

        Assert.False(joiner.Host.Application.QuitRequested);
        Assert.DoesNotContain(joiner.Host.Scenes.LoadedScenes.SelectMany(s => s.Objects), o => o.Name == "Online Popup" && o.ActiveInHierarchy);
    }

    /// <summary>
    /// The first case differs in version alone, the others in protocol alone. The notice must name
    /// protocol 5 both to a joiner one above the current protocol and to one that speaks 4, so
    /// these literals need changing along with the protocol number.
    /// </summary>
    [Theory]
    [InlineData("1.1.0", NetProtocol.Version, "another version")]
    [InlineData("1.0.0", NetProtocol.Version + 1, "protocol 5")]
    [InlineData("1.0.0", 4, "protocol 5")] // the release before the goal carried its score
    public void A_joiner_of_another_version_or_protocol_is_refused_with_the_reason_and_the_host_waits_on(string version, int protocol, string said)
    {
        using var pair = new OnlinePair(joinerVersion: version);
        // Set before Start, so that the join already goes out with this protocol.
        pair.JoinerSide.Session.Protocol = (ushort)protocol;
        pair.Start(FirstTo3);

        Assert.True(pair.RunUntil(() => pair.JoinerSide.Session.Status == NetStatus.Ended, 3));
        Assert.Contains(said, pair.JoinerSide.Session.Notice, StringComparison.Ordinal);
        Assert.Contains("1.0.0", pair.JoinerSide.Session.Notice, StringComparison.Ordinal);
        pair.Run(1);
        // A refusal ends only the joiner's session; the host must still be open to another player.
        Assert.Equal(NetStatus.Waiting, pair.HostSide.Session.Status);
        Assert.True(pair.HostSide.InMenu && pair.JoinerSide.InMenu);
        Assert.Equal(0, pair.HostSide.Host.Log.ErrorCount + pair.JoinerSide.Host.Log.ErrorCount);
    }

    [Theory]
    [InlineData("another program")]
    [InlineData("another host")]
    public void Hosting_on_a_port_in_use_ends_at_once_with_the_reason_and_exit_code_4(string holder)
    {
        using var other = new OnlineGame();
        using var game = new OnlineGame();
        game.Headless.RunUntil(() => game.InMenu, 5);
        // Port 0 lets the system pick a free port. In the "another program" case this socket
        // simply stays bound to it for the whole test.
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
        if (holder == "another host")
        {
            // Frees the port so that the other game can take it, which the Waiting status below
            // confirms before the real attempt.
            socket.Dispose();
            other.Headless.RunUntil(() => other.InMenu, 5);
            other.Host.Invoke(() => other.Session.StartHosting(port, FirstTo3));
            other.Headless.Step();
            Assert.Equal(NetStatus.Waiting, other.Session.Status);
        }

        game.Host.Invoke(() => game.Session.StartHosting(port, FirstTo3));
        game.Headless.Step();

        Assert.Equal(NetStatus.Ended, game.Session.Status);
        Assert.StartsWith($"Can't host on port {port}", game.Session.Notice, StringComparison.Ordinal);
        // The session has already ended, so one frame is enough for the headless run to report the
        // notice as its line and 4 as its exit code.
        var (line, exitCode) = Malletra.Desktop.HeadlessMatch.PlayOnline(game.Host, maxFrames: 1);
        Assert.Equal(($"Can't host on port {port}: it is in use or not allowed.", 4), (line, exitCode));
    }

    [Fact]
    public void A_join_to_a_closed_port_says_no_game_answered()
    {
        using var game = new OnlineGame();
        game.Headless.RunUntil(() => game.InMenu, 5);
        int port;
        // Binds a free port to learn its number and closes it again before the join, so nothing
        // listens there.
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        }
        game.Host.Invoke(() => game.Session.StartJoining(IPAddress.Loopback, port, null));

        Assert.True(game.Headless.RunUntil(() => game.Session.Status == NetStatus.Ended, 6));
        Assert.Equal("No game answered there.\nCheck the address and port.", game.Session.Notice);
        Assert.True(game.InMenu);
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }

    [Fact]
    public void A_third_player_is_refused_while_two_play()
    {
        using var pair = new OnlinePair();
        pair.Start(FirstTo3);
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        using var third = new OnlineGame();
        third.Headless.RunUntil(() => third.InMenu, 5);
        third.Host.Invoke(() => third.Session.StartJoining(IPAddress.Loopback, pair.HostSide.Session.LocalPort, null));

        // The third game isn't part of the pair, so the condition steps it by hand, once per poll,
        // to keep its clock level with theirs.
        Assert.True(pair.RunUntil(() => { third.Headless.Step(OnlinePair.Frame); return third.Session.Status == NetStatus.Ended; }, 3));
        Assert.Equal("That game already has two players.", third.Session.Notice);
        Assert.True(pair.BothPlaying);
    }

    [Fact]
    public void A_hundred_thousand_random_datagrams_at_a_match_change_nothing_and_log_one_line()
    {
        using var pair = new OnlinePair();
        pair.Start(FirstTo3);
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        // A fixed seed sends the same datagrams on each run, so a failure can be repeated.
        var random = new Random(5);
        var target = new IPEndPoint(IPAddress.Loopback, pair.HostSide.Session.LocalPort);
        using var attacker = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        var datagram = new byte[80];
        // A hundred a frame stays inside the socket's receive buffer, so every one reaches the game.
        for (int frame = 0; frame < 1000; frame++)
        {
            for (int i = 0; i < 100; i++)
            {
                random.NextBytes(datagram);
                // The upper bound is exclusive, so lengths run from 1 to 79 bytes and no empty
                // datagram is sent.
                attacker.SendTo(datagram.AsSpan(0, random.Next(1, datagram.Length)), target);
            }
            pair.Step();
        }
        pair.Run(3);

        var host = pair.HostSide;
        Assert.True(pair.BothPlaying);
        // 1,000 frames of 100 datagrams: the exact total shows that each one arrived and was
        // counted as dropped.
        Assert.Equal(100_000, host.Session.Dropped);
        // One line for the lot, carrying the total, so a flood can't fill the log.
        Assert.Single(host.Host.Log.Lines, l => l.StartsWith("Dropped ", StringComparison.Ordinal));
        Assert.Contains("Dropped 100000 ", host.Host.Log.Lines.Last(l => l.StartsWith("Dropped ", StringComparison.Ordinal)), StringComparison.Ordinal);
        // The match must also play on to its end with the same result on both sides.
        Assert.True(pair.RunUntil(() => host.Result is not null && pair.JoinerSide.Result is not null, 300));
        Assert.Equal(host.Result, pair.JoinerSide.Result);
        Assert.Equal(0, host.Host.Log.ErrorCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_on_either_side_returns_both_to_the_menu_and_tells_the_other(bool joinerLeaves)
    {
        using var pair = new OnlinePair();
        pair.Start(FirstTo3);
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        pair.Run(7);
        var (leaver, other) = joinerLeaves ? (pair.JoinerSide, pair.HostSide) : (pair.HostSide, pair.JoinerSide);

        leaver.Host.Input.QueueKeyTap(Engine.Input.Key.Escape);
        Assert.True(pair.RunUntil(() => pair.HostSide.InMenu && pair.JoinerSide.InMenu, 3));

        Assert.Equal("The other player left the match.", other.Session.Notice);
        // The one who left needs no explanation: no notice, and a session back at Idle where the
        // other side's has a reason to show.
        Assert.Null(leaver.Session.Notice);
        Assert.Equal(NetStatus.Idle, leaver.Session.Status);
        Assert.Equal(0, pair.HostSide.Host.Log.ErrorCount + pair.JoinerSide.Host.Log.ErrorCount);
    }

    [Fact]
    public void A_burst_of_drops_is_summed_once_however_many_sessions_end_after_it()
    {
        using var pair = new OnlinePair();
        pair.Start(FirstTo3);
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        // Sealed, so past the transport, but no message the host reads.
        byte[] junk = [(byte)MessageKind.Target, 1, 2];
        pair.JoinerSide.Host.Invoke(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                // Reliable delivery, so all ten arrive and the count in the log line can be exact.
                pair.JoinerSide.Session.Send(junk, Malletra.Networking.NetDelivery.ReliableOrdered);
            }
        });
        pair.Run(1);
        pair.JoinerSide.Host.Input.QueueKeyTap(Engine.Input.Key.Escape);
        Assert.True(pair.RunUntil(() => pair.HostSide.InMenu && pair.JoinerSide.InMenu, 3));

        // The host waits again and gives up twice: nothing new was dropped, so nothing more is said.
        var host = pair.HostSide;
        // Each round opens and ends another session on the same host, which would repeat the sum
        // if the count already reported weren't remembered.
        for (int i = 0; i < 2; i++)
        {
            host.Host.Invoke(() => host.Session.StartHosting(0, FirstTo3));
            pair.Run(0.5);
            host.Host.Invoke(() => host.Session.Cancel());
            pair.Run(0.5);
        }
        var lines = host.Host.Log.Lines.Where(l => l.StartsWith("Dropped ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Dropped 10 malformed, foreign or unwanted datagrams and messages."], lines);
    }

    [Fact]
    public void A_joiner_dragging_past_the_window_edge_sends_what_its_mallet_can_reach_and_nothing_is_dropped()
    {
        using var pair = new OnlinePair();
        // No computer on the right, so the joiner's mallet is left to the pointer.
        pair.Start(FirstTo3, right: null);
        Assert.True(pair.RunUntil(() => pair.BothPlaying && pair.JoinerSide.Find("Right Mallet").GetComponent<Movement.InputMovementController>()!.CanMove, 10));
        var joiner = pair.JoinerSide;
        var camera = joiner.Host.Rendering.MainCamera!;
        var mallet = joiner.Find("Right Mallet");
        var far = new System.Numerics.Vector2(14f, 9f);
        // Presses on the mallet itself to take hold of it. The step before the move puts the press
        // and the drag in separate frames.
        joiner.Host.Input.QueuePointer(new Engine.Input.PointerEvent(Engine.Input.PointerIds.Mouse, Engine.Input.PointerEventKind.Down, camera.WorldToScreen(new(mallet.Transform.Position.X, mallet.Transform.Position.Y))));
        pair.Step();
        joiner.Host.Input.QueuePointer(new Engine.Input.PointerEvent(Engine.Input.PointerIds.Mouse, Engine.Input.PointerEventKind.Move, camera.WorldToScreen(far)));
        pair.Run(1.5);

        Assert.Equal(0, pair.HostSide.Session.Malformed);
        var hostMallet = pair.HostSide.Find("Right Mallet").Transform.Position;
        // The host's mallet is held against the nearest point its kind can reach, not the
        // pointer's own position, with 0.3 units to spare for the time it takes to follow.
        var reach = TableGeometry.MalletReach(far, 1f);
        Assert.True(System.Numerics.Vector2.Distance(reach, new(hostMallet.X, hostMallet.Y)) < 0.3f, $"the host's mallet is at {hostMallet}, short of {reach}");
    }

    [Theory]
    [InlineData(7.0f, 2.9f, 40f, 30f)]
    [InlineData(6.9f, -0.3f, 45f, -2f)]
    [InlineData(-7.0f, -3.4f, -30f, -25f)]
    public void When_snapshots_stop_the_joiners_puck_is_carried_on_no_further_than_the_rails_and_no_safety_net_speaks(float x, float y, float vx, float vy)
    {
        using var pair = new OnlinePair();
        pair.Start(FirstTo3);
        // Waits until the mirror has a few real snapshots, so there is a newest one to copy and
        // build on.
        Assert.True(pair.RunUntil(() => pair.BothPlaying && pair.JoinerSide.Mirror is { SnapshotCount: > 4 }, 5));
        var joiner = pair.JoinerSide;
        var mirror = joiner.Mirror!;
        // The host's last word before an outage: the puck near a rail, flying at it. Far ahead of
        // the host's own steps, so everything the host sends after it is older and ignored.
        uint step = mirror.Newest.Step + 1000;
        var last = mirror.Newest;
        // Two snapshots one step of 1/120 second apart, with positions that agree with the
        // velocity: in the first case the puck goes from (7.0, 2.9) to about (7.33, 3.15).
        for (uint i = 0; i < 2; i++)
        {
            var snapshot = last;
            snapshot.Step = step + i;
            snapshot.Puck = new(x + (vx * i / 120f), y + (vy * i / 120f));
            snapshot.PuckVelocity = new(vx, vy);
            mirror.Push(snapshot);
        }

        // Only the joiner is stepped, so nothing new comes from the host. At 40 units a second a
        // puck carried straight on would be 4 units further after a tenth of a second, well
        // through the rail, so each frame is checked and not just the last.
        for (int frame = 0; frame < 30; frame++)
        {
            joiner.Headless.Step(OnlinePair.Frame);
            var drawn = mirror.DrawnPuck;
            Assert.True(TableGeometry.Contains(drawn, TableGeometry.PuckRadius), $"frame {frame}: the puck was drawn at {drawn}");
        }
        // Staying inside must come from how the puck is carried on, not from a rescue after it had
        // left.
        Assert.DoesNotContain(joiner.Host.Log.Lines, l => l.Contains("left the table", StringComparison.Ordinal));
    }
}
