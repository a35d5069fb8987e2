/*
 * Drives the online screens by pressing, tapping and typing in GameFixture games, and checks the
 * popup, the session and the match that follow. Each game passes through Online first, which keeps
 * its session on loopback and off the default port. HostFirstTo3 walks the menu to a waiting host,
 * whose port is then read from its session. Where two games take part, RunBoth steps them in turn,
 * because neither gets further while only the other one runs.
 */
using System.Net;
using Malletra.Engine.UI;
using Malletra.Managers;
using Malletra.Network;
using Malletra.Tests.Flow;

namespace Malletra.Tests.Network;

public class OnlineMenuTests
{
    [Fact]
    public void Host_from_the_play_screen_and_a_join_by_address_start_one_match_on_both()
    {
        using var host = Online(new GameFixture());
        using var joiner = Online(new GameFixture());
        HostFirstTo3(host);
        Assert.StartsWith("Waiting for a player...", PopupText(host), StringComparison.Ordinal);
        Assert.Contains($"Port {Session(host).LocalPort}", PopupText(host), StringComparison.Ordinal);

        joiner.Press("Play Online");
        // The field is tapped before typing so that the text goes into it.
        joiner.Tap(joiner.Find("Address Field"));
        joiner.Type($"127.0.0.1:{Session(host).LocalPort}");
        joiner.Tap(joiner.Find("Join"));

        Assert.True(RunBoth(host, joiner, () => Playing(host) && Playing(joiner), 5));
        // Both being in play does not mean that the boards are written yet, so the text gets its
        // own wait. It comes second because LeftText throws while no board is loaded.
        Assert.True(RunBoth(host, joiner, () => host.LeftText().Contains("MATCH STARTS", StringComparison.Ordinal) && joiner.LeftText().Contains("MATCH STARTS", StringComparison.Ordinal), 3));
    }

    [Fact]
    public void The_back_key_calls_off_a_wait_and_closes_the_port()
    {
        using var host = Online(new GameFixture());
        HostFirstTo3(host);
        Assert.Equal(NetStatus.Waiting, Session(host).Status);

        host.Back();

        Assert.True(host.Find("Play Screen").ActiveInHierarchy);
        Assert.Equal(NetStatus.Idle, Session(host).Status);
        // Together with the Idle status this shows that the wait itself ended, not just its popup.
        Assert.Null(Session(host).Transport);
        // The popup object may stay loaded while hidden, so being active is what counts.
        Assert.DoesNotContain(host.Host.Scenes.LoadedScenes.SelectMany(s => s.Objects), o => o.Name == "Online Popup" && o.ActiveInHierarchy);
    }

    [Fact]
    public void A_hosted_game_is_found_on_the_join_screen_and_joined_with_a_tap()
    {
        using var host = Online(new GameFixture());
        using var joiner = Online(new GameFixture());
        HostFirstTo3(host);
        // The LAN's broadcast address in play; here the host's own port on loopback.
        Session(joiner).DiscoveryTarget = new IPEndPoint(IPAddress.Loopback, Session(host).LocalPort);
        joiner.Press("Play Online");

        // Stepping both games matters here: the host has to answer the search before the row can
        // appear.
        Assert.True(RunBoth(host, joiner, () => joiner.Host.Scenes.LoadedScenes.SelectMany(s => s.Objects).Any(o => o.Name == "Found Game 1" && o.ActiveInHierarchy), 3));
        var found = joiner.Find("Found Game 1");
        // Only the end is compared, so the test does not depend on how the row names the host.
        Assert.EndsWith("FIRST TO 3", found.Transform.Children.Select(c => c.GameObject.GetComponent<Text>()).First(t => t is not null)!.Value, StringComparison.Ordinal);
        joiner.Tap(found);

        Assert.True(RunBoth(host, joiner, () => Playing(host) && Playing(joiner), 5));
    }

    [Fact]
    public void Hosting_offers_no_opponent_choice_and_says_who_plays_red_while_play_still_offers_it()
    {
        using var game = Online(new GameFixture());
        game.Press("Play Online");
        game.Press("Host");
        Assert.False(Shown(game, "COMPUTER"));
        Assert.False(Shown(game, "TWO PLAYERS"));
        Assert.False(Shown(game, "ADAPTIVE"));
        Assert.Contains("PLAYS RED", game.Find("Hosting Hint").Transform.Children.Select(c => c.GameObject.GetComponent<Text>()).First(t => t is not null)!.Value, StringComparison.Ordinal);

        // Two steps back, out of the hosting choices and then the online screen, to reach Play on
        // the main menu.
        game.Back();
        game.Back();
        game.Press("Play");
        Assert.True(Shown(game, "COMPUTER"));
        Assert.True(Shown(game, "TWO PLAYERS"));
        Assert.False(Shown(game, "Hosting Hint"));
    }

    /// <summary>
    /// The three cases reach the popup without the menu: a waiting host, a join under way, and a
    /// bare notice with no connection behind it. The first back key must be used up by the popup;
    /// only the second may ask to quit.
    /// </summary>
    [Theory]
    [InlineData("hosting")]
    [InlineData("joining")]
    [InlineData("a lost match")]
    public void Escape_over_the_online_popup_on_the_main_menu_closes_it_and_only_then_quits(string what)
    {
        using var game = Online(new GameFixture());
        var session = Session(game);
        // What the command line's --host and --join do, and what a match lost over the line leaves behind.
        game.Host.Invoke(() =>
        {
            switch (what)
            {
                case "hosting":
                    session.StartHosting(0, new Malletra.Match.MatchSettings(Malletra.Match.MatchMode.HighScore, 3));
                    break;
                case "joining":
                    session.StartJoining(IPAddress.Loopback, 9, null);
                    break;
                default:
                    session.Say("Connection lost.");
                    break;
            }
        });
        // Long enough for the popup to show, and far shorter than the roughly five seconds a join
        // takes to give up.
        game.Run(0.5);
        Assert.True(Shown(game, "Online Popup"));

        game.Back();

        // Checked between the two back keys, since a quit asked for by the first one would look
        // the same at the end.
        Assert.False(game.Host.Application.QuitRequested);
        Assert.False(Shown(game, "Online Popup"));
        Assert.Null(session.Transport);
        game.Back();
        Assert.True(game.Host.Application.QuitRequested);
    }

    /// <summary>
    /// Answers false when nothing active has the name, which makes it fit for checking absence.
    /// </summary>
    private static bool Shown(GameFixture game, string name) =>
        game.Host.Scenes.LoadedScenes.SelectMany(s => s.Objects).Any(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>
    /// Must be called before a session opens, since the options are read from then on. Menu port 0
    /// lets hosts on one machine each get a free port, and a null discovery target leaves the
    /// search off unless a test sets one. It returns the same fixture so that it can wrap the
    /// constructor call.
    /// </summary>
    private static GameFixture Online(GameFixture game)
    {
        var session = Session(game);
        session.TransportOptions = session.TransportOptions with { LoopbackOnly = true };
        session.MenuPort = 0;
        session.DiscoveryTarget = null;
        return game;
    }

    /// <summary>
    /// The order follows the screens: the FIRST TO mode is picked before its number is typed, and
    /// Start comes last.
    /// </summary>
    private static void HostFirstTo3(GameFixture host)
    {
        host.Press("Play Online");
        host.Press("Host");
        host.Tap(host.Find("FIRST TO"));
        host.Tap(host.Find("Number Field"));
        host.Type("3");
        host.Press("Start");
    }

    private static NetSession Session(GameFixture game) => game.Host.Scenes.FindComponent<NetSession>()!;

    /// <summary>
    /// Asks for the match part and the session status together, the same pair of conditions that
    /// OnlinePair.BothPlaying puts to each end.
    /// </summary>
    private static bool Playing(GameFixture game) => game.Game.Part == GameManager.GamePart.Match && Session(game).Status == NetStatus.Playing;

    /// <summary>
    /// Goes down from the popup through Box to Message, so a text of the same name elsewhere is not
    /// picked up. A missing level throws.
    /// </summary>
    private static string PopupText(GameFixture game) =>
        game.Find("Online Popup").Transform.Children.Select(c => c.GameObject).First(o => o.Name == "Box")
            .Transform.Children.Select(c => c.GameObject.GetComponent<Text>()).First(t => t is not null && t.GameObject.Name == "Message")!.Value;

    /// <summary>
    /// Checks before each frame and once after the last, so success on the final step still counts.
    /// </summary>
    private static bool RunBoth(GameFixture a, GameFixture b, Func<bool> condition, double seconds)
    {
        for (double t = 0; t < seconds; t += GameFixture.Frame)
        {
            if (condition())
            {
                return true;
            }
            a.Headless.Step(GameFixture.Frame);
            b.Headless.Step(GameFixture.Frame);
        }
        return condition();
    }
}

internal static class BoardReading
{
    /// <summary>
    /// Does not ask whether the board is active, and throws if no loaded scene has one, so call it
    /// only once the match is up.
    /// </summary>
    public static string LeftText(this GameFixture game) =>
        game.Host.Scenes.LoadedScenes.SelectMany(s => s.Objects).First(o => o.Name == "Left Text").GetComponent<Text>()!.Value;
}
