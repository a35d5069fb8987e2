/*
 * Checks that watching a goal replay from the pause panel stays local to the end that watches.
 * Both ends must hold a recorded goal before the host pauses; one end then plays the replay and
 * skips it, while the other end's log and panel are compared with copies taken beforehand.
 */
using Malletra.Engine.Input;
using Malletra.Match;
using Malletra.Match.Replay;

namespace Malletra.Tests.Network;

public class OnlineReplayTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_end_replays_its_own_goal_and_the_other_end_keeps_its_pause(bool onJoiner)
    {
        using var pair = new OnlinePair();
        pair.Start(new MatchSettings(MatchMode.HighScore, 5));
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        var (host, joiner) = (pair.HostSide, pair.JoinerSide);
        // Looks the recorder up on every call, so the wait below always asks the one in the
        // current scene.
        ReplayRecorder Recorder(OnlineGame side) => side.Host.Scenes.FindComponent<ReplayRecorder>()!;
        Assert.True(pair.RunUntil(() => Recorder(host).HasGoal && Recorder(joiner).HasGoal, 180));
        pair.Run(1);
        host.Host.Input.QueueKeyTap(Key.P);
        Assert.True(pair.RunUntil(() => host.Pause!.IsPaused && joiner.Pause!.IsPaused, 1));
        var (watcher, other) = onJoiner ? (joiner, host) : (host, joiner);
        var player = watcher.Host.Scenes.FindComponent<ReplayPlayer>()!;
        // Both values are taken after the pause and before the replay, so a message that reaches
        // the other end shows up as a difference.
        int otherLines = other.Host.Log.Lines.Count;
        // The host paused, so this is "PLAYER 1 PAUSED" on the joiner and an empty text on the
        // host.
        string pausedBy = other.PausedBy!;

        pair.Tap(watcher, "Watch The Goal");
        Assert.True(player.IsPlaying);
        pair.Run(2);
        // The back key skips it: it must not also leave the match, which would tell the other end.
        watcher.Host.Input.QueueKeyTap(Key.Escape);
        pair.Run(2);

        Assert.False(player.IsPlaying);
        Assert.True(pair.BothPlaying);
        // Skipping ends the replay only; the pause beneath it must still hold at both ends.
        Assert.True(host.Pause!.IsPaused && joiner.Pause!.IsPaused);
        Assert.Equal(pausedBy, other.PausedBy);
        Assert.Equal(otherLines, other.Host.Log.Lines.Count);
        Assert.Contains("Replaying the last goal", watcher.Host.Log.Lines);

        // The match goes on from the panel as before.
        pair.Tap(watcher, "Resume");
        Assert.True(pair.RunUntil(() => !host.Pause!.IsPaused && !joiner.Pause!.IsPaused, 1));
        pair.Run(1);
        Assert.True(pair.BothPlaying);
        Assert.Equal(0, host.Session.Malformed + joiner.Session.Malformed);
        Assert.Equal(0, host.Host.Log.ErrorCount + joiner.Host.Log.ErrorCount);
    }
}
