/*
 * Plays one whole session in a real window: menu, mode choice, match, goal, back to the menu,
 * quit. GameRun sends the input and takes screenshots, while a headless GameLayout, given the real
 * window's size, supplies the coordinates to click and compare. Each stage keeps a screenshot as
 * the baseline for a later one, so the steps depend on their order.
 */
using Malletra.Engine.Rendering;

namespace Malletra.EndToEnd;

public class MenuToMatchTests
{
    [WindowFact("xdotool")]
    public void Clicks_start_a_match_keys_score_a_goal_and_escape_goes_back_to_the_menu_and_quits()
    {
        using var folder = new RunFolder();
        using var display = new XvfbDisplay();
        using var layout = new GameLayout();
        using var game = new GameRun(display, folder, "--windowed", "--frames", "100000");

        var (width, height) = game.WaitForSize((w, h) => h > w, "the menu's portrait window");
        // The pointer rests off every button, so no hover colours differ between screenshots.
        game.Xdotool("mousemove", "--window", "%1", "1", "1");
        var playButton = layout.Centre("Play", width, height);
        // A window still filled with one colour fails this, since its corner and the button's
        // centre would be equal.
        var menu = game.SettledSnapshot(s => s[2, 2] != s[(int)playButton.X, (int)playButton.Y], "the main menu to be drawn");
        Assert.Equal((width, height), (menu.Width, menu.Height));

        game.Click(playButton);
        // The headless layout receives none of the clicks; Rect finds the object by name in its
        // loaded scenes.
        var start = layout.Rect("Start", width, height);
        var playScreen = game.SettledSnapshot(s => s.ChangedShare(menu, start) > 0.5, "the play screen with its START button");
        Assert.Empty(game.Errors);

        var bestOf = layout.Rect("BEST OF", width, height);
        game.Click(bestOf.Center);
        game.SnapshotUntil(s => s.ChangedShare(playScreen, bestOf) > 0.01, "BEST OF to light up as the chosen mode");
        game.Click(layout.Centre("Number Field", width, height));
        game.Type("3");
        game.Click(start.Center);

        // The whole line must match, so this also proves that the BEST OF click and the typed 3
        // took effect.
        game.WaitForLog(l => l == "Starting match on BestOfScore, value: 3", "the match to start with the chosen mode and number");
        var (matchWidth, matchHeight) = game.WaitForSize((w, h) => w > h, "the match's landscape window");
        // The HUD lookup below needs the match scene loaded in the headless game too; its own mode
        // and number differ from the real match's.
        layout.StartMatch();
        var score = layout.Rect("HUD/Left Score", matchWidth, matchHeight);
        var kickOff = game.Snapshot();
        Assert.Equal((matchWidth, matchHeight), (kickOff.Width, kickOff.Height));
        Assert.True(kickOff.ColoursIn(score) > 2, "The score is not drawn above the table.");
        Assert.Empty(game.Errors);

        // Player 2 steps up out of the way, then player 1 drives straight through the puck into the right goal.
        game.Hold("Up", 0.4);
        game.Hold("d", 1.2);
        game.SnapshotUntil(s => s.ChangedShare(kickOff, score) > 0.02, "the score to change after the goal", TimeSpan.FromSeconds(15));
        Assert.Empty(game.Errors);

        // The pointer still rests where START was clicked, and a hover colour could spoil the
        // comparison with the first menu screenshot.
        game.Xdotool("mousemove", "--window", "%1", "1", "1");
        game.Press("Escape");
        Assert.Equal((width, height), game.WaitForSize((w, h) => h > w, "the menu's portrait window again"));
        // The size checks come first, so only images of equal size are compared.
        game.SettledSnapshot(s => s.Width == width && s.Height == height && s.ChangedShare(menu, s.Whole) < 0.01, "the main menu as it was at launch");
        Assert.Empty(game.Errors);

        // Escape on the main menu leaves the game.
        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit());
        Assert.Empty(game.Errors);
        Assert.DoesNotContain("No audio device: the game runs silent.", game.Log);
        folder.Passed();
    }
}
