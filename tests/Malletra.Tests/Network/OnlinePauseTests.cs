/*
 * Checks that a pause in an online match is shared: either end can pause, resume or leave, and the
 * other follows. The tests start an OnlinePair, play for seven seconds, queue keys or tap panel
 * buttons at one end, and then watch both PauseManagers. The joiner's newest mirrored step serves
 * as the clock of the host's table: it must stand still during a pause and move on otherwise. The
 * last test skips the joiner and feeds messages straight to the host's session.
 */
using Malletra.Engine.Input;
using Malletra.Match;
using Malletra.Network;
using Malletra.Networking;

namespace Malletra.Tests.Network;

public class OnlinePauseTests
{
    private static readonly MatchSettings FirstTo3 = new(MatchMode.HighScore, 3);

    /// <summary>
    /// The four cases cover each end pausing and each end resuming, so a player can also lift a
    /// pause the other one made.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void P_on_either_end_pauses_both_and_RESUME_on_either_end_resumes_both(bool joinerPauses, bool joinerResumes)
    {
        using var pair = new OnlinePair();
        pair.Start(FirstTo3);
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        pair.Run(7);
        var (host, joiner) = (pair.HostSide, pair.JoinerSide);
        var (pauser, other) = joinerPauses ? (joiner, host) : (host, joiner);

        pauser.Host.Input.QueueKeyTap(Key.P);
        Assert.True(pair.RunUntil(() => host.Pause!.IsPaused && joiner.Pause!.IsPaused, 1));
        // Step and puck are read only once both ends are paused; any later change means that the
        // table kept running.
        uint step = joiner.Mirror!.Newest.Step;
        var puck = host.Host.Scenes.FindComponent<Puck>()!._rigidbody2D.Position;
        pair.Run(2);

        Assert.True(host.Pause!.IsPaused && joiner.Pause!.IsPaused);
        Assert.Equal(0f, host.Host.Time.TimeScale);
        Assert.Equal(puck, host.Host.Scenes.FindComponent<Puck>()!._rigidbody2D.Position);
        Assert.Equal(step, joiner.Mirror!.Newest.Step);
        // The end that paused sees no name on its panel; the other end sees the host as player 1
        // or the joiner as player 2.
        Assert.Equal("", pauser.PausedBy);
        Assert.Equal(joinerPauses ? "PLAYER 2 PAUSED" : "PLAYER 1 PAUSED", other.PausedBy);

        pair.Tap(joinerResumes ? joiner : host, "Resume");
        Assert.True(pair.RunUntil(() => !host.Pause!.IsPaused && !joiner.Pause!.IsPaused, 1));
        pair.Run(1);

        Assert.Equal(1f, host.Host.Time.TimeScale);
        Assert.Equal(1f, joiner.Host.Time.TimeScale);
        // One second is 60 frames, so the table must advance by more than one step a frame to
        // pass.
        Assert.True(joiner.Mirror!.Newest.Step > step + 60);
        Assert.True(pair.BothPlaying);
        Assert.Equal(0, host.Session.Malformed + joiner.Session.Malformed);
        Assert.Equal(0, host.Host.Log.ErrorCount + joiner.Host.Log.ErrorCount);
    }

    [Fact]
    public void Losing_the_focus_pauses_neither_end_of_an_online_match()
    {
        using var pair = new OnlinePair();
        pair.Start(FirstTo3);
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        pair.Run(7);
        var (host, joiner) = (pair.HostSide, pair.JoinerSide);
        uint step = joiner.Mirror!.Newest.Step;

        // Both ends lose focus at once, so one run covers the host and the joiner.
        host.Host.Application.HasFocus = false;
        joiner.Host.Application.HasFocus = false;
        pair.Run(1);

        Assert.False(host.Pause!.IsPaused || joiner.Pause!.IsPaused);
        Assert.Equal(1f, host.Host.Time.TimeScale);
        Assert.True(joiner.Mirror!.Newest.Step > step + 60);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LEAVE_on_the_pause_panel_at_either_end_returns_both_to_the_menu_and_tells_the_other(bool joinerLeaves)
    {
        using var pair = new OnlinePair();
        pair.Start(FirstTo3);
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        pair.Run(7);
        var (leaver, other) = joinerLeaves ? (pair.JoinerSide, pair.HostSide) : (pair.HostSide, pair.JoinerSide);

        // The other end pauses: the leaver's panel is the one that came over the line.
        other.Host.Input.QueueKeyTap(Key.P);
        Assert.True(pair.RunUntil(() => leaver.Pause!.IsPaused, 1));
        pair.Tap(leaver, "Leave");
        Assert.True(pair.RunUntil(() => pair.HostSide.InMenu && pair.JoinerSide.InMenu, 3));

        // The notice is only for the one left behind; the leaver chose to go and gets none.
        Assert.Equal("The other player left the match.", other.Session.Notice);
        Assert.Null(leaver.Session.Notice);
        // Both ends went to the menu from a paused match, so this checks that neither carries a
        // frozen clock or a lowered volume along.
        foreach (var side in new[] { pair.HostSide, pair.JoinerSide })
        {
            Assert.Equal(1f, side.Host.Time.TimeScale);
            Assert.Equal(1f, side.Host.Audio.Master.EffectiveGain);
            Assert.Equal(0, side.Host.Log.ErrorCount);
        }
    }

    [Fact]
    public void A_joiner_flooding_pause_requests_gets_a_few_a_second_through()
    {
        using var pair = new OnlinePair();
        pair.Start(FirstTo3);
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        pair.Run(7);
        var host = pair.HostSide;

        // One Invoke delivers all 20 messages with no frame between them, so they count against
        // the same second's allowance.
        host.Host.Invoke(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                ((INetPeerHandler)host.Session).OnMessage([(byte)MessageKind.PauseRequest, (byte)(i % 2 == 0 ? 1 : 0)]);
            }
        });
        pair.Run(0.5);

        // Every request beyond the allowance is counted, and the check below makes sure that none
        // is taken for a malformed one.
        Assert.Equal(20 - NetProtocol.PauseRequestsPerSecond, host.Session.RateLimited);
        Assert.Equal(0, host.Session.Malformed);
        // Requests alternate 1 and 0, so an even number let through ends on a 0 and leaves the
        // match running; an odd limit would end on a 1.
        Assert.False(host.Pause!.IsPaused);
        Assert.True(pair.BothPlaying);
    }
}
