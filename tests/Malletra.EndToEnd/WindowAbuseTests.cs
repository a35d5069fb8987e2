using System.Numerics;
using Malletra.Engine.Rendering;

namespace Malletra.EndToEnd;

public class WindowAbuseTests
{
    [WindowFact("xdotool")]
    public void Shrinking_hiding_and_dragging_out_of_the_window_leave_the_game_running_and_losing_focus_pauses_it_until_resume()
    {
        using var folder = new RunFolder();
        using var display = new XvfbDisplay();
        using var layout = new GameLayout();
        using var game = new GameRun(display, folder, "--windowed", "--match", "first-to:9", "--frames", "100000");
        game.WaitForLog(l => l == "Starting match on HighScore, value: 9", "the quick-start match to let the mallets move");
        var (width, height) = game.WaitForSize((w, h) => w > h, "the match's landscape window");
        layout.StartMatch();
        var left = layout.OnScreen("Left Mallet", width, height);
        var right = layout.OnScreen("Right Mallet", width, height);
        var mallet = RectF.FromCenter(left, new Vector2(30));
        // Compared with later frames, so taken once the announcements over the mallets have faded.
        var kickOff = game.SettledSnapshot(s => s.Width == width, "the table with the announcements faded");

        game.Xdotool("windowsize", "%1", "1", "1");
        game.SnapshotUntil(s => s.Width == 1 && s.Height == 1, "a 1×1 frame");
        game.Xdotool("windowsize", "%1", $"{width}", $"{height}");
        game.SnapshotUntil(s => s.Width == width && s.Height == height, "a full-size frame again");

        // Without a window manager windowminimize reaches nobody, so the window is also unmapped
        // and mapped again, as a manager does when it iconifies and restores it.
        game.Xdotool("windowminimize", "%1", "sleep", "0.3", "windowunmap", "--sync", "%1", "sleep", "0.5", "windowmap", "--sync", "%1");
        Assert.Equal((width, height), game.Size());
        // Hidden, the window lost the focus: the match waits on its PAUSED panel.
        var resume = layout.Rect("Pause Panel/Box/Resume", width, height);
        ResumeFromPanel(1, "the window was hidden");

        // Player 1's mallet is dragged off towards a corner of the screen outside the window and let go there.
        game.Xdotool(
            "mousemove", "--window", "%1", GameRun.Coordinate(left.X), GameRun.Coordinate(left.Y), "sleep", "0.05", "mousedown", "1", "sleep", "0.25",
            "mousemove", "--window", "%1", GameRun.Coordinate(left.X + 60), GameRun.Coordinate(left.Y + 40), "sleep", "0.25",
            "mousemove", $"{XvfbDisplay.ScreenWidth - 2}", $"{XvfbDisplay.ScreenHeight - 2}", "sleep", "0.3", "mouseup", "1");
        var dragged = game.Snapshot();
        Assert.True(dragged.ChangedShare(kickOff, mallet) > 0.3, "The drag never moved player 1's mallet off its start.");

        // Player 2's mallet is grabbed, and the keyboard focus goes to the root window in the middle of the drag.
        string root = game.RootWindow();
        var beyondFocus = right + new Vector2(-160, 100);
        game.Xdotool(
            "mousemove", "--window", "%1", GameRun.Coordinate(right.X), GameRun.Coordinate(right.Y), "sleep", "0.05", "mousedown", "1", "sleep", "0.25",
            "mousemove", "--window", "%1", GameRun.Coordinate(right.X - 80), GameRun.Coordinate(right.Y - 60), "sleep", "0.3",
            "windowfocus", root, "sleep", "0.3",
            "mousemove", "--window", "%1", GameRun.Coordinate(beyondFocus.X), GameRun.Coordinate(beyondFocus.Y), "sleep", "0.3", "mouseup", "1");

        ResumeFromPanel(2, "the focus left in the middle of a drag");

        var after = game.Snapshot();
        Assert.False(game.HasExited);
        Assert.Equal((width, height), (after.Width, after.Height));
        Assert.True(after.ColoursIn(after.Whole) > 32, $"{after} is (nearly) one flat colour.");
        Assert.True(after.ChangedShare(kickOff, RectF.FromCenter(right, new Vector2(30))) > 0.3, "The drag never moved player 2's mallet off its start.");
        // Losing the focus ended the press, so the pointer's later moves carried nothing along.
        Assert.True(after.ChangedShare(dragged, RectF.FromCenter(beyondFocus, new Vector2(30))) < 0.1, "Player 2's mallet kept following the pointer after the focus left.");

        // Still listening: Escape leaves the match for the portrait menu, and Escape there quits.
        game.Press("Escape");
        game.WaitForSize((w, h) => h > w, "the menu's portrait window");
        // A back key during the menu's fade-in is ignored.
        game.SettledSnapshot(s => s.Height > s.Width, "the menu with its fade over");
        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit());
        Assert.Empty(game.Errors);
        folder.Passed();

        // The focus coming back does not resume the match; RESUME does, and the table is as it was.
        void ResumeFromPanel(int pauses, string why)
        {
            game.WaitForLogCount("Match paused", pauses, $"the match to pause when {why}");
            var paused = game.Snapshot();
            Assert.True(paused.ChangedShare(kickOff, resume) > 0.5, $"The PAUSED panel did not show when {why}.");
            Thread.Sleep(500);
            Assert.True(game.Snapshot().ChangedShare(paused, paused.Whole) < 0.01, "The paused match kept moving.");
            game.Click(resume.Center);
            game.WaitForLogCount("Match resumed", pauses, "RESUME to resume the match");
            Assert.True(game.Snapshot().ChangedShare(kickOff, resume) < 0.5, "The PAUSED panel stayed up after RESUME.");
        }
    }

    [WindowTheory("xdotool")]
    [InlineData("the menu", false)]
    [InlineData("a match", false)]
    [InlineData("a match", true)]
    public void Another_program_destroying_the_window_quits_as_the_close_button_does_and_the_window_comes_back_as_it_was(string scene, bool fullscreen)
    {
        using var folder = new RunFolder();
        using var display = new XvfbDisplay();
        // The idle menu draws now and then, so the first request to fail is a reading of the window's place; a match fails in its drawing.
        string[] args = scene == "the menu" ? [] : ["--match", "first-to:9"];
        Func<int, int, bool> shape = scene == "the menu" ? (w, h) => h > w : (w, h) => w > h;
        var size = (0, 0);
        using (var first = new GameRun(display, folder, ["--windowed", .. args]))
        {
            if (scene != "the menu")
            {
                first.WaitForLog(l => l == "Starting match on HighScore, value: 9", "the match to start");
            }
            size = first.WaitForSize(shape, "the window");
            first.Xdotool("windowmove", "%1", "100", "50");
            first.WaitUntil(() => first.Position() == (100, 50), "the window to move");
            if (fullscreen)
            {
                first.Press("F11");
                first.WaitForSize((w, h) => w == XvfbDisplay.ScreenWidth && h == XvfbDisplay.ScreenHeight, "fullscreen");
            }
            // A frame drawn since, so the window's new place has been seen.
            first.Snapshot();

            // XDestroyWindow from another client: every later request of the game on its window fails.
            display.Xdotool("windowclose", first.Window);

            Assert.Equal(0, first.WaitForExit());
            Assert.Single(first.Log, l => l.StartsWith("The window is gone (X Bad", StringComparison.Ordinal) && l.EndsWith("another program destroyed it. The game quits as from the close button.", StringComparison.Ordinal));
            Assert.DoesNotContain("X Error", first.Output, StringComparison.Ordinal);
            Assert.Empty(first.Errors);
        }

        File.Delete(folder.LogFile);
        using var second = new GameRun(display, folder, args);
        if (fullscreen)
        {
            second.WaitForSize((w, h) => w == XvfbDisplay.ScreenWidth && h == XvfbDisplay.ScreenHeight, "fullscreen again after the relaunch");
        }
        else
        {
            second.WaitForSize((w, h) => (w, h) == size, "the window at its size of the last run");
            second.WaitUntil(() => second.Position() == (100, 50), "the window where it was left");
        }
        Assert.DoesNotContain(second.Log, l => l.Contains("window", StringComparison.OrdinalIgnoreCase));
        folder.Passed();
    }
}
