/*
 * Checks that the opponent chosen on the play screen outlives the game that it was chosen in. Each
 * test runs two fixtures in turn on one shared folder: the first makes the choice and is disposed,
 * and the second starts from the settings file left behind. The result is read from the stored
 * value and from whether a ComputerPlayer sits on a mallet.
 */
using System.Text.Json;
using Malletra.Computer;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Menu;

namespace Malletra.Tests.Flow;

public class OpponentChoiceTests
{
    [Fact]
    public void The_opponent_picked_on_the_play_screen_is_played_and_offered_again_after_a_relaunch()
    {
        using var folder = new TemporaryFolder();
        using (var game = new GameFixture(folder.Path))
        {
            game.Press("Play");
            Assert.False(game.Host.Scenes.LoadedScenes.SelectMany(s => s.Objects).Single(o => o.Name == "Levels").ActiveSelf);
            game.Tap(game.Find("COMPUTER"));
            game.Tap(game.Find("HARD"));
            game.Run(0.5);
        }
        // Read once the first game is disposed. Settings are stored as floats, so the level is
        // compared as one.
        var stored = JsonSerializer.Deserialize<Dictionary<string, float>>(File.ReadAllText(folder["settings.json"]))!;
        Assert.Equal((float)ComputerLevel.Hard, stored[PlayScreen.OpponentKey]);

        using var again = new GameFixture(folder.Path);
        again.Press("Play");
        // The accent color marks the option that is currently chosen.
        Assert.Equal(Building.Palette.Accent, again.Find("HARD").GetComponent<Text>()!.Color);
        Assert.Equal(Building.Palette.Accent, again.Find("COMPUTER").GetComponent<Text>()!.Color);
        again.Tap(again.Find("Number Field"));
        again.Type("3");
        again.Press("Start", 1.0);

        // The computer plays the right mallet; the left one stays with the player.
        Assert.Equal(ComputerLevel.Hard, again.Find("Right Mallet").GetComponent<ComputerPlayer>()!.Level);
        Assert.Null(again.Find("Left Mallet").GetComponent<ComputerPlayer>());
    }

    [Fact]
    public void Two_players_chosen_again_seat_nobody_and_are_remembered_too()
    {
        using var folder = new TemporaryFolder();
        using (var game = new GameFixture(folder.Path))
        {
            game.Press("Play");
            game.Tap(game.Find("COMPUTER"));
            game.Tap(game.Find("TWO PLAYERS"));
            game.Run(0.5);
            Assert.False(game.Host.Scenes.LoadedScenes.SelectMany(s => s.Objects).Single(o => o.Name == "Levels").ActiveSelf);
        }

        using var again = new GameFixture(folder.Path);
        again.StartMatch("FIRST TO", "3");
        // The fallback of 5 differs from the expected -1, so a missing entry cannot pass for a
        // remembered choice.
        Assert.Equal(-1f, again.Host.Settings.GetFloat(PlayScreen.OpponentKey, 5f));
        Assert.Null(again.Find("Right Mallet").GetComponent<ComputerPlayer>());
    }
}
