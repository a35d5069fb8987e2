/*
 * Loads the match scene with different setups and checks that each load takes its lineup, caption
 * and online link from its own setup. The first two tests boot the scene directly on a headless
 * host, one of them with a link that records the table handed to it. The third goes through the
 * game manager, where a restart must keep the lineup and a new match from the menu must not
 * inherit it.
 */
using Malletra.Computer;
using Malletra.Engine.Hosting;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Match.Setup;
using Malletra.Network;
using Malletra.Scenes;
using Malletra.Tests.Flow;

namespace Malletra.Tests.Match;

/// <summary>The match scene plays what it is loaded with, and nothing a previous load left anywhere.</summary>
public class MatchSetupTests
{
    /// <summary>An online link that only records what the table hands it.</summary>
    private sealed class RecordingLink(NetRole role) : IMatchLink
    {
        /// <summary>
        /// A list rather than a single field, so that a table handed over twice fails the test as
        /// surely as one never handed over.
        /// </summary>
        public List<MatchTable> Tables { get; } = [];

        public NetRole Role => role;

        public Task<bool> ReadyToPlayAsync(CancellationToken token) => Task.FromResult(false);

        public bool InterceptRestart() => false;

        public void LeaveMatch()
        {
        }

        public void Furnish(MatchTable table) => Tables.Add(table);
    }

    /// <summary>
    /// A mallet counts as computer-played when it carries a ComputerPlayer component, so the scene
    /// itself is examined and not the settings it was given.
    /// </summary>
    private static (bool Left, bool Right) Computers(Engine.Objects.Scene scene) =>
        (scene.FindObject("Left Mallet")!.GetComponent<ComputerPlayer>() is not null, scene.FindObject("Right Mallet")!.GetComponent<ComputerPlayer>() is not null);

    private static string Caption(Engine.Objects.Scene scene) => scene.FindObject("Match Caption")!.GetComponent<Text>()!.Value;

    [Fact]
    public void Each_load_seats_and_words_its_own_settings_side_by_side_with_another()
    {
        using var headless = new HeadlessHost();
        GameScenes.DefineAll(headless.Host.Scenes);
        var first = headless.Host.Boot(MatchScene.ScenePath, new MatchSetup(new MatchSettings(MatchMode.BestOfScore, 5) { Lineup = new MatchLineup(ComputerLevel.Easy, null) }, null));
        var second = headless.Host.Boot(MatchScene.ScenePath, new MatchSetup(new MatchSettings(MatchMode.HighScore, 3) { Lineup = new MatchLineup(null, ComputerLevel.Hard) }, null));
        // Loaded last and without a setup, so a lineup left behind by either earlier load would
        // show here. The assertions wait until all three are booted, which also reveals a later
        // load that changes an earlier scene.
        var plain = headless.Host.Boot(MatchScene.ScenePath);

        Assert.Equal(((true, false), "BEST OF 5"), (Computers(first), Caption(first)));
        Assert.Equal(((false, true), "FIRST TO 3"), (Computers(second), Caption(second)));
        Assert.Equal((false, false), Computers(plain));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_online_link_is_handed_the_table_it_was_loaded_for(bool ownsThePuck)
    {
        var role = ownsThePuck ? NetRole.Host : NetRole.Joiner;
        using var headless = new HeadlessHost();
        GameScenes.DefineAll(headless.Host.Scenes);
        var link = new RecordingLink(role);
        var scene = headless.Host.Boot(MatchScene.ScenePath, new MatchSetup(new MatchSettings(MatchMode.HighScore, 3), link));

        // The link must have been given its table, once, by the time Boot returns, as no frame is
        // stepped in between.
        var table = Assert.Single(link.Tables);
        Assert.Same(scene.FindComponent<MatchManager>(), table.Manager);
        Assert.Same(scene.FindObject("Puck")!.GetComponent<Puck>(), table.Puck);
        // The joiner's puck is where the host's snapshots put it: only the host keeps it on the table.
        Assert.Equal(ownsThePuck, scene.FindComponent<PuckSafetyNet>() is not null);
    }

    [Fact]
    public void The_game_manager_loads_each_match_with_its_own_lineup_and_a_restart_keeps_it()
    {
        using var game = new GameFixture();
        game.Host.Invoke(() => game.Game.RequestMatch(new MatchSettings(MatchMode.HighScore, 2) { Lineup = new MatchLineup(null, ComputerLevel.Medium) }));
        game.Run(1.5);
        Assert.Equal((false, true), Computers(game.MatchScene!));

        // Kept to prove that the restart built a new match: an unchanged old one would also pass
        // the lineup and caption checks below.
        var before = game.Match;
        game.Host.Invoke(() => game.Match!.HandleRestartChoice());
        game.Run(1.5);
        Assert.NotSame(before, game.Match);
        Assert.Equal(((false, true), "FIRST TO 2"), (Computers(game.MatchScene!), Caption(game.MatchScene!)));

        game.Back();
        game.StartMatch("BEST OF", "3");
        // The menu's match names no computer, so the Medium opponent of the match before must be
        // gone.
        Assert.Equal(((false, false), "BEST OF 3"), (Computers(game.MatchScene!), Caption(game.MatchScene!)));
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }
}
