/*
 * Checks the session's states in three ways: the transition table against SessionStates.CanGo, the
 * status shown for each state, and the path of states two linked games take for each way a match
 * can end. For the paths, listeners go on OnState before either side starts, the chosen ending is
 * driven, and each list is compared as one space-joined string, so a missing, extra or reordered
 * state fails.
 */
using Malletra.Match;
using Malletra.Network;

namespace Malletra.Tests.Network;

/// <summary>The session's one state: which follow which, what the game is shown of each, and the states each end passes through.</summary>
public class SessionStateTests
{
    /// <summary>
    /// A target of one, so the ending that waits for a result gets one soon.
    /// </summary>
    private static readonly MatchSettings FirstTo1 = new(MatchMode.HighScore, 1);

    // Every transition the session may make besides closing to idle, which any state may.
    private static readonly (SessionState From, SessionState To)[] Allowed =
    [
        (SessionState.Idle, SessionState.Waiting),
        (SessionState.Idle, SessionState.Connecting),
        (SessionState.Idle, SessionState.Ended),
        (SessionState.Waiting, SessionState.Playing),
        (SessionState.Connecting, SessionState.Connected),
        (SessionState.Connected, SessionState.Playing),
        (SessionState.Playing, SessionState.Playing),
        (SessionState.Waiting, SessionState.Leaving),
        (SessionState.Connecting, SessionState.Leaving),
        (SessionState.Connected, SessionState.Leaving),
        (SessionState.Playing, SessionState.Leaving),
        (SessionState.Waiting, SessionState.Ended),
        (SessionState.Connecting, SessionState.Ended),
        (SessionState.Connected, SessionState.Ended),
        (SessionState.Playing, SessionState.Ended),
        (SessionState.Leaving, SessionState.Ended),
    ];

    [Fact]
    public void Only_the_listed_transitions_and_closing_to_idle_are_allowed()
    {
        // Every pair is tried, so a state added to the enum is tested at once: until it is listed
        // in Allowed, moves into it, and out of it to anything but Idle, must be refused.
        var states = Enum.GetValues<SessionState>();
        foreach (var from in states)
        {
            foreach (var to in states)
            {
                bool expected = to == SessionState.Idle || Allowed.Contains((from, to));
                Assert.True(expected == SessionStates.CanGo(from, to), $"{from} -> {to} should be {(expected ? "allowed" : "refused")}");
            }
        }
    }

    /// <summary>
    /// The names are parsed at run time, so renaming an enum member breaks its row when the test
    /// runs and not when it compiles.
    /// </summary>
    [Theory]
    [InlineData("Idle", "Idle")]
    [InlineData("Waiting", "Waiting")]
    [InlineData("Connecting", "Connecting")]
    [InlineData("Connected", "Connected")]
    [InlineData("Playing", "Playing")]
    [InlineData("Leaving", "Ended")] // on its way to the menu, it has ended already
    [InlineData("Ended", "Ended")]
    public void Each_state_shows_the_status_the_menu_and_the_command_line_read(string state, string status) =>
        Assert.Equal(Enum.Parse<NetStatus>(status), SessionStates.Status(Enum.Parse<SessionState>(state)));

    /// <summary>
    /// Public because a public test method takes it as a parameter, which C# refuses for a less
    /// accessible type.
    /// </summary>
    public enum Ending
    {
        JoinerLeaves,
        HostLeaves,
        HostRestartsThenJoinerLeaves,
        HostCancelsItsWait,
        JoinerOfAnotherVersion,
        SecondHostOnTheSamePort,
    }

    /// <summary>
    /// The side that leaves goes from Playing straight to Idle, while the side left behind passes
    /// through Leaving and Ended first. After a restart the joiner enters Playing a second time,
    /// but the host records it once.
    /// </summary>
    [Theory]
    [InlineData(Ending.JoinerLeaves, "Idle Waiting Playing Leaving Ended Idle", "Idle Connecting Connected Playing Idle")]
    [InlineData(Ending.HostLeaves, "Idle Waiting Playing Idle", "Idle Connecting Connected Playing Leaving Ended Idle")]
    [InlineData(Ending.HostRestartsThenJoinerLeaves, "Idle Waiting Playing Leaving Ended Idle", "Idle Connecting Connected Playing Playing Idle")]
    [InlineData(Ending.HostCancelsItsWait, "Idle Waiting Idle", "")]
    [InlineData(Ending.JoinerOfAnotherVersion, "Idle Waiting", "Idle Connecting Ended")]
    [InlineData(Ending.SecondHostOnTheSamePort, "Idle Waiting", "Idle Ended")] // the joiner's side hosts too, and can't
    public void Each_end_passes_through_the_states_of_its_game_in_order(Ending ending, string hostStates, string joinerStates)
    {
        using var pair = new OnlinePair(joinerVersion: ending == Ending.JoinerOfAnotherVersion ? "1.1.0" : "1.0.0");
        var (host, joiner) = (new List<SessionState>(), new List<SessionState>());
        // The leading Idle in the rows comes from starting a session and not from subscribing: a
        // side that is never started records nothing, hence the empty joiner string for
        // HostCancelsItsWait.
        pair.HostSide.Session.OnState += host.Add;
        pair.JoinerSide.Session.OnState += joiner.Add;

        if (ending == Ending.SecondHostOnTheSamePort)
        {
            // Port 0 leaves the choice of a free port to the system; LocalPort then tells which it
            // was, so the other side can be made to collide with it.
            pair.HostSide.Host.Invoke(() => pair.HostSide.Session.StartHosting(0, FirstTo1));
            int port = pair.HostSide.Session.LocalPort;
            Assert.False(pair.JoinerSide.Host.Invoke(() => pair.JoinerSide.Session.StartHosting(port, FirstTo1)));
        }
        else if (ending == Ending.HostCancelsItsWait)
        {
            pair.HostSide.Host.Invoke(() => pair.HostSide.Session.StartHosting(0, FirstTo1));
            pair.Run(0.5);
            pair.HostSide.Host.Invoke(() => pair.HostSide.Session.Cancel());
        }
        else
        {
            pair.Start(FirstTo1);
            Play(pair, ending);
        }
        // A late or unexpected transition in this second still lands in the lists and fails the
        // comparison.
        pair.Run(1);

        Assert.Equal(hostStates, string.Join(' ', host));
        Assert.Equal(joinerStates, string.Join(' ', joiner));
        Assert.Equal(0, pair.HostSide.Host.Log.ErrorCount + pair.JoinerSide.Host.Log.ErrorCount);
    }

    /// <summary>
    /// Drives a pair that has already been started to the given ending. A joiner of another version
    /// returns early, because that pair never gets to BothPlaying.
    /// </summary>
    private static void Play(OnlinePair pair, Ending ending)
    {
        if (ending == Ending.JoinerOfAnotherVersion)
        {
            Assert.True(pair.RunUntil(() => pair.JoinerSide.Session.Status == NetStatus.Ended, 3));
            return;
        }
        Assert.True(pair.RunUntil(() => pair.BothPlaying, 5));
        if (ending == Ending.HostRestartsThenJoinerLeaves)
        {
            // The test takes no shot itself, so the result has to come from play alone; hence 200
            // seconds here against 10 or less for the other waits.
            Assert.True(pair.RunUntil(() => pair.HostSide.Result is not null && pair.JoinerSide.Result is not null, 200));
            var manager = pair.HostSide.Host.Scenes.FindComponent<Malletra.Match.Managers.MatchManager>()!;
            pair.HostSide.Host.Invoke(manager.HandleRestartChoice);
            // Both results must clear first, which shows the restart reached the joiner before the
            // wait for play begins.
            Assert.True(pair.RunUntil(() => pair.HostSide.Result is null && pair.JoinerSide.Result is null, 3));
            Assert.True(pair.RunUntil(() => pair.BothPlaying, 10));
        }
        // The back key is heard once the table is up on both ends.
        Assert.True(pair.RunUntil(() => !pair.HostSide.Game.IsLoading && !pair.JoinerSide.Game.IsLoading, 5));
        pair.Run(1);
        var leaver = ending == Ending.HostLeaves ? pair.HostSide : pair.JoinerSide;
        // The leaver goes by the key, as a player would, and not by a call on its session. Both
        // sides must then reach the menu, or the last Idle would be missing from a list.
        leaver.Host.Input.QueueKeyTap(Engine.Input.Key.Escape);
        Assert.True(pair.RunUntil(() => pair.HostSide.InMenu && pair.JoinerSide.InMenu, 8));
    }
}
