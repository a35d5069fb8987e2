/*
 * Plays a one-goal match between two computers to its end, starts the goal's replay from the end
 * popup and skips it with a key. A snapshot of the popup taken before the click is the reference
 * for the later ones: during the replay the picture must differ from it, afterwards it must match
 * it again. Log lines tell the test when each stage has been reached.
 */
namespace Malletra.EndToEnd;

public class ReplayWindowTests
{
    [WindowFact("xdotool")]
    public void WATCH_THE_GOAL_on_the_end_popup_replays_the_goal_on_the_table_and_the_popup_comes_back_as_it_was()
    {
        using var folder = new RunFolder();
        using var display = new XvfbDisplay();
        using var layout = new GameLayout();
        using var game = new GameRun(display, folder, "--windowed", "--match", "first-to:1", "--left", "computer:hard", "--opponent", "easy", "--seed", "3", "--frames", "100000");

        game.WaitForLog(l => l == "Match is over", "the match's one goal", TimeSpan.FromSeconds(90));
        var (width, height) = game.WaitForSize((w, h) => w > h, "the match's landscape window");
        layout.StartMatch();
        var watch = layout.Rect("Popup/Watch The Goal", width, height);
        var title = layout.Rect("Replay Caption/Replay Title", width, height);
        // The pointer rests off every button, so no hover colour differs between the shots.
        game.Xdotool("mousemove", "--window", "%1", "1", "1");
        // The button's own green, left of its label: the popup is up.
        var onButton = ((int)(watch.X + watch.Width * 0.08f), (int)watch.Center.Y);
        var popup = game.SettledSnapshot(s => IsGo(s[onButton.Item1, onButton.Item2]), "the end popup with WATCH THE GOAL");

        game.Click(watch.Center);
        game.WaitForLog(l => l == "Replaying the last goal", "the replay to start");
        game.Xdotool("mousemove", "--window", "%1", "1", "1");
        var replay = game.Snapshot();
        Assert.True(replay.ChangedShare(popup, title) > 0.05, "No REPLAY caption over the table.");
        // The area of the button itself is compared: with the popup gone, more than 30% of its
        // pixels must have changed.
        Assert.True(replay.ChangedShare(popup, watch) > 0.3, "The popup stayed over the replay.");

        game.Press("space");
        game.WaitForLog(l => l == "Replay over", "the key to skip the replay");
        game.SettledSnapshot(s => s.ChangedShare(popup, s.Whole) < 0.01, "the end popup as it was before the replay");
        // SkipWhile drops the lines before the first "Replay over", the requested replay's start
        // among them, so only a second replay begun after the skip fails here.
        Assert.DoesNotContain("Replaying the last goal", game.Log.SkipWhile(l => l != "Replay over"));
        Assert.Empty(game.Errors);

        game.Terminate();
        game.WaitForExit();
        folder.Passed();
    }

    /// <summary>
    /// Green must lead red by more than 50 and blue by more than 10: 0x20A060 (32, 160, 96) passes,
    /// while white or any grey fails because its channels are equal.
    /// </summary>
    private static bool IsGo(int rgb) => ((rgb >> 8) & 0xFF) > ((rgb >> 16) & 0xFF) + 50 && ((rgb >> 8) & 0xFF) > (rgb & 0xFF) + 10;
}
