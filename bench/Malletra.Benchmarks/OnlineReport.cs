/*
 * Measures a one-screen match first, then a host and a joiner connected over loopback, and prints
 * their allocations side by side with the traffic. Boot brings a headless game to its menu,
 * Session finds its NetSession, and InPlay tells play from openings and goal sequences. The games
 * are stepped in turn on the calling thread, which lets the per-thread allocation counter tell
 * them apart. Both measurements follow a warm-up of equal length, so start-up costs stay out of
 * the figures.
 */
using System.Net;
using Malletra.Engine.Hosting;
using Malletra.Managers;
using Malletra.Match;
using Malletra.Network;
using Malletra.Scenes;

namespace Malletra.Benchmarks;

/// <summary>
/// `--online-report`: an endless online match of two HARD computers over loopback, a host and a
/// joiner in this process, against the same match at one screen as the baseline. It reports what a
/// host's frame and a joiner's frame allocate in steady play, and the bytes each way per second,
/// counted by LiteNetLib at the socket (its headers and our seal included; IP and UDP headers not).
/// </summary>
internal static class OnlineReport
{
    private const double Frame = 1.0 / 60.0;
    /// <summary>
    /// 1800 frames, thirty seconds of game, to get through the start of the match before counting.
    /// </summary>
    private const int WarmUp = 60 * 30;
    /// <summary>
    /// 3600 frames, one minute of game; the averages over all frames and the KB/s figures rest on
    /// it.
    /// </summary>
    private const int Measured = 60 * 60;

    public static void Run(TextWriter output, bool continuousCollision)
    {
        // Aether's time-of-impact solver allocates a little with every contact (see the match report):
        // with it off, what is left is ours.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuousCollision;
        using var local = Boot("1", 1);
        local.Host.Invoke(() => local.Host.Scenes.FindComponent<GameManager>()!.RequestMatch(new MatchSettings(MatchMode.Endless) { Lineup = new MatchLineup(ComputerLevel.Hard, ComputerLevel.Hard) }));
        for (int i = 0; i < WarmUp; i++)
        {
            local.Step(Frame);
        }
        // The baseline is finished before the online games are booted, and the local game is not
        // stepped again.
        var (localBytes, localPlay, localPlayFrames) = Allocated(local);

        using var host = Boot("1", 1);
        using var joiner = Boot("1", 2);
        var hostSession = Session(host);
        var joinerSession = Session(joiner);
        // The null leaves the right side without a computer of the host's own; the joiner brings a
        // HARD one through StartJoining.
        host.Host.Invoke(() => hostSession.StartHosting(0, new MatchSettings(MatchMode.Endless) { Lineup = new MatchLineup(ComputerLevel.Hard, null) }));
        // The port is read from the host's session, so hosting has to be started before joining.
        joiner.Host.Invoke(() => joinerSession.StartJoining(IPAddress.Loopback, hostSession.LocalPort, ComputerLevel.Hard));
        // Stepping both games once per pass keeps their game clocks level while they connect and
        // play.
        for (int i = 0; i < WarmUp; i++)
        {
            host.Step(Frame);
            joiner.Step(Frame);
        }
        // Checked before measuring, because figures from a match that is not being played would
        // mean nothing.
        if (hostSession.Status != NetStatus.Playing || joinerSession.Status != NetStatus.Playing)
        {
            throw new InvalidOperationException("The online match did not start.");
        }
        // These starting counts are subtracted later, so the traffic of connecting and warming up
        // is left out.
        long sentBefore = hostSession.Transport!.BytesSent, receivedBefore = hostSession.Transport.BytesReceived;
        long hostBytes = 0, joinerBytes = 0, hostPlay = 0, joinerPlay = 0;
        int playFrames = 0;
        for (int i = 0; i < Measured; i++)
        {
            // InPlay walks the scene with LINQ, which allocates, so it is called outside the
            // counter readings here and below.
            bool play = InPlay(host);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(Frame);
            // The middle reading ends the host's share and begins the joiner's: readings of 1000,
            // 1400 and 1500 give the host 400 bytes and the joiner 100.
            long between = GC.GetAllocatedBytesForCurrentThread();
            joiner.Step(Frame);
            long after = GC.GetAllocatedBytesForCurrentThread();
            hostBytes += between - before;
            joinerBytes += after - between;
            // The host's state decides for both games, so hostPlay and joinerPlay cover the same
            // frames and share playFrames as divisor.
            if (play && InPlay(host))
            {
                hostPlay += between - before;
                joinerPlay += after - between;
                playFrames++;
            }
        }
        // Game time, 60 s, not wall time: the rates are those of a match running at normal speed,
        // however fast the loop goes.
        double seconds = Measured * Frame;
        // Both directions come from the host's transport: what it sent went down to the joiner,
        // what it received came up. 614,400 bytes sent over 60 s make 10 KB/s.
        double down = (hostSession.Transport.BytesSent - sentBefore) / seconds / 1024.0;
        double up = (hostSession.Transport.BytesReceived - receivedBefore) / seconds / 1024.0;
        output.WriteLine($"Steady play, {Measured} frames of 1/60 s after {WarmUp} of warm-up, two HARD computers, endless, continuous collision {(continuousCollision ? "on" : "off")}:");
        output.WriteLine($"                          all frames      frames in play (no goal sequence)");
        // Math.Max keeps the division defined when no frame counted as play; the average then
        // shows 0.
        output.WriteLine($"  one screen (baseline): {localBytes / (double)Measured,8:0.0} B a frame {localPlay / (double)Math.Max(1, localPlayFrames),8:0.0} B a frame over {localPlayFrames}");
        output.WriteLine($"  online host:           {hostBytes / (double)Measured,8:0.0} B a frame {hostPlay / (double)Math.Max(1, playFrames),8:0.0} B a frame over {playFrames}");
        output.WriteLine($"  online joiner:         {joinerBytes / (double)Measured,8:0.0} B a frame {joinerPlay / (double)Math.Max(1, playFrames),8:0.0} B a frame");
        output.WriteLine($"  host to joiner:        {down,8:0.00} KB/s");
        output.WriteLine($"  joiner to host:        {up,8:0.00} KB/s");
        output.WriteLine($"  dropped or malformed:  {hostSession.Dropped + joinerSession.Dropped}; errors: {host.Host.Log.ErrorCount + joiner.Host.Log.ErrorCount}");

        // Applies the same rule as the online loop to a single game: a frame counts as play if
        // InPlay holds before and after it.
        static (long All, long Play, int PlayFrames) Allocated(HeadlessHost game)
        {
            long all = 0, play = 0;
            int frames = 0;
            for (int i = 0; i < Measured; i++)
            {
                bool before = InPlay(game);
                long start = GC.GetAllocatedBytesForCurrentThread();
                game.Step(Frame);
                long spent = GC.GetAllocatedBytesForCurrentThread() - start;
                all += spent;
                if (before && InPlay(game))
                {
                    play += spent;
                    frames++;
                }
            }
            return (all, play, frames);
        }
    }

    /// <summary>
    /// The seed goes into the host's options; the online pair gets different ones, 1 and 2.
    /// </summary>
    private static HeadlessHost Boot(string version, int seed)
    {
        var headless = new HeadlessHost(new HostOptions { Version = version, RandomSeed = seed });
        GameScenes.DefineAll(headless.Host.Scenes);
        headless.Host.Boot(PersistentScene.ScenePath);
        var session = Session(headless);
        // Set before either session hosts or joins; the with expression keeps the other transport
        // options as they were.
        session.TransportOptions = session.TransportOptions with { LoopbackOnly = true };
        headless.RunUntil(() => headless.Host.Scenes.FindComponent<GameManager>()!.Part == GameManager.GamePart.Menu, 5);
        return headless;
    }

    /// <summary>Both mallets free and the board faded out: no goal sequence, no opening.</summary>
    private static bool InPlay(HeadlessHost game) =>
        game.Host.Scenes.LoadedScenes.SelectMany(s => s.Objects).Where(o => o.Name is "Left Mallet" or "Right Mallet")
            .All(o => o.GetComponent<Malletra.Movement.InputMovementController>()!.CanMove)
        && game.Host.Scenes.FindComponent<Malletra.Match.AnnouncementBoard>() is { } board && board._canvas.Alpha == 0f;

    /// <summary>
    /// Needs the persistent scene to be booted, which Boot does before its own call here.
    /// </summary>
    private static NetSession Session(HeadlessHost headless) => headless.Host.Scenes.FindComponent<NetSession>()!;
}
