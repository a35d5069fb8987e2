/*
 * Records real datagrams with a LossyRelay between the two ends of an OnlinePair, then sends them
 * again, from a bare UDP socket or through a second pair's relay, and checks that the session
 * under test keeps its state. RecordedRequest supplies the joiner's opening datagram for the tests
 * that speak to a host. The pair that made a recording is disposed before the bytes are used, so
 * they belong to a session that is over. The last test covers the opposite case, a join with no
 * network to answer it. Games advance only by stepping, so time limits are in simulated seconds.
 */
using System.Net;
using System.Net.Sockets;
using Malletra.Match;
using Malletra.Network;

namespace Malletra.Tests.Network;

/// <summary>What a stranger on the line can do to a host waiting or playing: replay, flood, or feed it an old session.</summary>
public class OnlineHandshakeTests
{
    private static readonly MatchSettings FirstTo3 = new(MatchMode.HighScore, 3);

    [Fact]
    public void A_replayed_connection_request_never_ends_a_waiting_host_and_a_real_player_still_joins()
    {
        // Taken before the host under test exists, so the bytes come from another host's session.
        byte[] request = RecordedRequest();
        using var host = new OnlineGame();
        Assert.True(host.Headless.RunUntil(() => host.InMenu, 5));
        // Port 0 asks the system for a free port, which is why the real one is read from LocalPort
        // afterwards.
        host.Host.Invoke(() => host.Session.StartHosting(0, FirstTo3));
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        stranger.Send(request, new IPEndPoint(IPAddress.Loopback, host.Session.LocalPort));

        // Well past the timeout a half-open peer would have ended the wait with.
        host.Headless.RunUntil(() => host.Session.Status != NetStatus.Waiting, 10);

        // The result of the wait above is not used: it stops early if the status leaves Waiting,
        // and this check then fails with the status found.
        Assert.Equal(NetStatus.Waiting, host.Session.Status);
        Assert.StartsWith("Waiting for a player", host.Session.Notice, StringComparison.Ordinal);
        Assert.DoesNotContain(host.Host.Log.Lines, l => l.Contains("Connection lost", StringComparison.Ordinal));
        using var joiner = new OnlineGame(seed: 5);
        Assert.True(joiner.Headless.RunUntil(() => joiner.InMenu, 5));
        joiner.Host.Invoke(() => joiner.Session.StartJoining(IPAddress.Loopback, host.Session.LocalPort, Malletra.Match.ComputerLevel.Easy));
        // These two games were not made by an OnlinePair, so StepBoth advances them in turn.
        Assert.True(StepBoth(host, joiner, () => host.Session.Status == NetStatus.Playing && joiner.Session.Status == NetStatus.Playing, 5));
    }

    [Fact]
    public void A_flood_of_requests_during_play_is_refused_in_one_log_line()
    {
        // Must be recorded before the pair below starts, since it plays a short session of its
        // own.
        byte[] request = RecordedRequest();
        using var pair = new OnlinePair();
        pair.Start(FirstTo3);
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var host = new IPEndPoint(IPAddress.Loopback, pair.HostSide.Session.LocalPort);
        // 15 a second: under the transport's own limit, so each one is asked about and refused.
        for (int frame = 0; frame < 400; frame++)
        {
            // Frames 0, 4, 8 up to 396 send, which makes 100 requests in 400 frames. The count in
            // the expected log line depends on both numbers.
            if (frame % 4 == 0)
            {
                stranger.Send(request, host);
            }
            pair.Step();
        }
        // Three quiet seconds come before the log is read, so lines written after the last request
        // are checked too.
        pair.Run(3);

        var refused = pair.HostSide.Host.Log.Lines.Where(l => l.StartsWith("Refused", StringComparison.Ordinal)).ToList();
        // Comparing the whole list checks two things at once: no second refusal line, and a tally
        // that misses no request.
        Assert.Equal(["Refused 100 joiners: Busy."], refused);
        Assert.True(pair.BothPlaying);
    }

    [Fact]
    public void Datagrams_of_an_earlier_session_replayed_at_the_joiner_are_dropped_and_counted()
    {
        List<byte[]> earlier;
        using (var first = new OnlinePair(relay: new LossyRelay.Settings(0.0, 0.0)))
        {
            // Set before Start, so the recording covers the session from its first datagram.
            first.Relay!.Recording = true;
            first.Start(FirstTo3);
            Assert.True(first.RunUntil(() => first.BothPlaying, 5));
            first.Run(6);
            // Copied into a list of its own because the relay is disposed with its pair at the end
            // of this block.
            earlier = [.. first.Relay.ToJoiner];
        }

        // This relay adds no delay or loss; it is needed because InjectToJoiner puts the old
        // datagrams on the joiner's line.
        using var pair = new OnlinePair(relay: new LossyRelay.Settings(0.0, 0.0));
        pair.Start(FirstTo3);
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        pair.Run(1);
        var joiner = pair.JoinerSide;
        // Baseline for the count below, so drops from before the replay are not credited to it.
        long before = joiner.Session.Transport!.DroppedDatagrams;
        // A few a frame: slow enough that the message rate limit never has a say.
        for (int i = 0; i < earlier.Count; i++)
        {
            pair.Relay!.InjectToJoiner(earlier[i]);
            // Steps after indexes 2, 5, 8 and so on, which is three datagrams a frame; the run
            // after the loop takes in what is left over.
            if (i % 3 == 2)
            {
                pair.Step();
            }
        }
        pair.Run(1);

        // Without this, an empty recording would pass the next check as 0 >= 0.
        Assert.True(earlier.Count > 300, $"only {earlier.Count} datagrams were recorded");
        long refused = joiner.Session.Transport!.DroppedDatagrams - before;
        // At least, not exactly: the counter covers the joiner's whole transport, so other drops
        // may add to it.
        Assert.True(refused >= earlier.Count, $"the seal dropped {refused} of {earlier.Count} replayed datagrams");
        Assert.Equal(0, joiner.Session.RateLimited);
        Assert.True(pair.BothPlaying);
        // The joiner may show a goal a little after the host, so the scores get two seconds to
        // agree.
        Assert.True(pair.RunUntil(() => Score(pair.HostSide) == Score(joiner), 2), $"the host shows {Score(pair.HostSide)}, the joiner {Score(joiner)}");
    }

    [NoNetworkFact]
    public void A_join_with_every_interface_down_says_no_game_answered_within_about_5_seconds()
    {
        NoNetwork.Run(() =>
        {
            using var game = new OnlineGame();
            // Nothing to listen on but the wildcard address: loopback is down too.
            game.Session.TransportOptions = game.Session.TransportOptions with { LoopbackOnly = false };
            Assert.True(game.Headless.RunUntil(() => game.InMenu, 5));
            game.Host.Invoke(() => game.Session.StartJoining(IPAddress.Loopback, NetProtocol.DefaultPort, null));

            // One second of margin over the five that the test's name promises.
            Assert.True(game.Headless.RunUntil(() => game.Session.Status == NetStatus.Ended, 6));
            Assert.Equal("No game answered there.\nCheck the address and port.", game.Session.Notice);
        });
    }

    /// <summary>A real joiner's connection request, as it went over the line: what a stranger would replay.</summary>
    private static byte[] RecordedRequest()
    {
        // The relay is here only to record; with no delay or loss the handshake runs as it would
        // on a direct line.
        using var pair = new OnlinePair(relay: new LossyRelay.Settings(0.0, 0.0));
        pair.Relay!.Recording = true;
        pair.Start(FirstTo3);
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        // Recording is on before the joiner starts, so index 0 is the first datagram it sent to
        // the host.
        return pair.Relay.ToHost[0];
    }

    private static string Score(OnlineGame side) =>
        $"{side.Find("Left Score").GetComponent<Malletra.Engine.UI.Text>()!.Value} {side.Find("Right Score").GetComponent<Malletra.Engine.UI.Text>()!.Value}";

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so a condition met by
    /// the final step still counts. Game a always steps before b, as the host does in
    /// OnlinePair.Step.
    /// </summary>
    private static bool StepBoth(OnlineGame a, OnlineGame b, Func<bool> condition, double seconds)
    {
        for (double t = 0; t < seconds; t += OnlinePair.Frame)
        {
            if (condition())
            {
                return true;
            }
            a.Headless.Step(OnlinePair.Frame);
            b.Headless.Step(OnlinePair.Frame);
        }
        return condition();
    }
}
