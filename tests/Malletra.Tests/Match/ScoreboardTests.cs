/*
 * Builds the match scene on a headless host, starts a match with the given settings and reads the
 * texts shown around the score. The constructor of Table does all the preparation, so each test
 * starts a second into play and only looks up objects by name, comparing their text, colour or
 * screen position. Disposing the Table disposes its host.
 */
using Malletra.Building;
using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.Scenes;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Match.Setup;
using Malletra.Scenes;

namespace Malletra.Tests.Match;

/// <summary>What the table says above it: the score in the players' colours, what is being played, and who the computer is.</summary>
public class ScoreboardTests
{
    /// <summary>The match scene built for the settings the game manager hands it.</summary>
    private sealed class Table : IDisposable
    {
        public Table(MatchSettings settings)
        {
            GameScenes.DefineAll(Headless.Host.Scenes);
            Scene = Headless.Host.Boot(MatchScene.ScenePath, new MatchSetup(settings, null));
            Headless.Step();
            // The start is not awaited here: the match moves on only as RunFor below supplies
            // frames.
            Headless.Start(() => Scene.FindComponent<Malletra.Match.Managers.MatchManager>()!.StartMatchAsync(settings, CancellationToken.None));
            // A second past the face-off.
            Headless.RunFor(4.0, MatchFixture.Frame);
        }

        public HeadlessHost Headless { get; } = new();

        public Scene Scene { get; }

        public Text Label(string name) => Scene.FindObject(name)!.GetComponent<Text>()!;

        /// <summary>
        /// A label that is active but has an empty text counts as not shown, so both conditions are
        /// needed.
        /// </summary>
        public bool Shown(string name) => Scene.FindObject(name)!.ActiveInHierarchy && Label(name).Value.Length > 0;

        public void Dispose() => Headless.Dispose();
    }

    /// <summary>
    /// The value of the Time row is in minutes: 2 starts the clock at 02:00, which reads 01:59
    /// after one second.
    /// </summary>
    [Theory]
    [InlineData(MatchMode.HighScore, 3u, "FIRST TO 3")]
    [InlineData(MatchMode.BestOfScore, 5u, "BEST OF 5")]
    [InlineData(MatchMode.Endless, 0u, "ENDLESS")]
    [InlineData(MatchMode.Time, 2u, "01:59")] // the clock, a second into the match
    public void Under_the_score_the_board_says_what_is_being_played(MatchMode mode, uint value, string caption)
    {
        using var table = new Table(new MatchSettings(mode, value));

        var under = mode == MatchMode.Time ? "Clock" : "Match Caption";
        Assert.True(table.Shown(under));
        Assert.Equal(caption, table.Label(under).Value);
        // One line under the score, never two texts on top of each other.
        Assert.False(table.Shown(mode == MatchMode.Time ? "Match Caption" : "Clock"));
        // Clock and caption sit at the same height, which is why one of them has to be hidden in
        // each mode.
        Assert.Equal(table.Scene.FindObject("Clock")!.GetComponent<UIRect>()!.ScreenRect.Center.Y, table.Scene.FindObject("Match Caption")!.GetComponent<UIRect>()!.ScreenRect.Center.Y);
    }

    [Fact]
    public void Each_score_is_in_its_players_colour_either_side_of_a_separator()
    {
        using var table = new Table(new MatchSettings(MatchMode.HighScore, 3));
        var (left, right) = (table.Label("Left Score"), table.Label("Right Score"));
        var separator = table.Scene.FindObject("Score Separator")!.GetComponent<UIRect>()!.ScreenRect;

        Assert.Equal((Palette.PlayerOne, Palette.PlayerTwo), (left.Color, right.Color));
        Assert.Equal(("0", "0"), (left.Value, right.Value));
        Assert.True(table.Shown("Score Separator"));
        // The left score must end where the separator begins and the right score must start where
        // it ends, with one unit of overlap tolerated on either side.
        Assert.True(left.Rect.ScreenRect.Right <= separator.X + 1f && separator.Right <= right.Rect.ScreenRect.X + 1f);
    }

    /// <summary>
    /// A null level leaves the label of that half empty. Both labels are compared in each row, so a
    /// level written over the wrong half fails as well.
    /// </summary>
    [Theory]
    [InlineData(null, ComputerLevel.Hard, "", "COMPUTER \u00b7 HARD")]
    [InlineData(ComputerLevel.Adaptive, null, "COMPUTER \u00b7 ADAPTIVE", "")]
    [InlineData(null, null, "", "")]
    public void The_computers_level_is_named_over_its_half(ComputerLevel? leftLevel, ComputerLevel? rightLevel, string leftText, string rightText)
    {
        using var table = new Table(new MatchSettings(MatchMode.HighScore, 3) { Lineup = new MatchLineup(leftLevel, rightLevel) });

        Assert.Equal((leftText, rightText), (table.Label("Left Level").Value, table.Label("Right Level").Value));
        // The label's place is checked in each row, including those where its text is empty.
        Assert.True(table.Label("Left Level").Rect.ScreenRect.Center.X < table.Headless.Host.Screen.Width / 2f);
    }
}
