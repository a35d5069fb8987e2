namespace Malletra.EndToEnd;

public class WindowStateTests
{
    [WindowFact("xdotool")]
    public void The_window_comes_back_where_it_was_and_fullscreen_and_a_damaged_state_is_ignored_with_one_line()
    {
        using var folder = new RunFolder();
        using var display = new XvfbDisplay();
        string state = Path.Combine(folder.ConfigHome, "malletra", "window.json");

        using (var first = Launch(display, folder))
        {
            first.WaitForLog(l => l == "Starting match on HighScore, value: 9", "the match to start");
            var size = first.WaitForSize((w, h) => w > h, "the match's landscape window");
            first.Xdotool("windowmove", "%1", "100", "50");
            first.WaitUntil(() => first.Position() == (100, 50), "the window to move");
            Quit(first);
            Assert.True(File.Exists(state), "No window state was written.");

            using var second = Launch(display, folder);
            second.WaitForLog(l => l == "Starting match on HighScore, value: 9", "the match to start");
            second.WaitForSize((w, h) => (w, h) == size, "the match's window at its size of the last run");
            second.WaitUntil(() => second.Position() == (100, 50), "the window where it was left");
            second.Press("F11");
            second.WaitForSize((w, h) => w == XvfbDisplay.ScreenWidth && h == XvfbDisplay.ScreenHeight, "fullscreen");
            Quit(second, fullscreen: true);
        }

        using (var third = Launch(display, folder))
        {
            third.WaitForLog(l => l == "Starting match on HighScore, value: 9", "the match to start");
            third.WaitForSize((w, h) => w == XvfbDisplay.ScreenWidth && h == XvfbDisplay.ScreenHeight, "fullscreen again after the relaunch");
            Quit(third, fullscreen: true);
        }

        File.WriteAllText(state, "{ \"centreX\": 740, \"centreY\": ");
        using var damaged = Launch(display, folder);
        damaged.WaitForLog(l => l == "Starting match on HighScore, value: 9", "the match to start");
        var (width, height) = damaged.WaitForSize((w, h) => w > h && w < XvfbDisplay.ScreenWidth, "a window, not fullscreen");
        Assert.Equal(((XvfbDisplay.ScreenWidth - width) / 2, (XvfbDisplay.ScreenHeight - height) / 2), damaged.Position());
        Assert.Single(damaged.Log, l => l.StartsWith($"Window state {state} ", StringComparison.Ordinal));
        Quit(damaged);
        Assert.Empty(damaged.Errors);
        folder.Passed();
    }

    /// <summary>A relaunch in the same folders; the last run's log goes first, so no wait reads its lines.</summary>
    private static GameRun Launch(XvfbDisplay display, RunFolder folder)
    {
        if (File.Exists(folder.LogFile))
        {
            File.Delete(folder.LogFile);
        }
        return new GameRun(display, folder, "--match", "first-to:9");
    }

    /// <summary>Back to the menu, then quit from it, as a player does.</summary>
    private static void Quit(GameRun game, bool fullscreen = false)
    {
        game.Press("Escape");
        if (fullscreen)
        {
            // Fullscreen keeps the monitor's shape for the menu too: the change of scene is waited out.
            Thread.Sleep(1500);
        }
        // A back key during the menu's fade-in is ignored.
        game.SettledSnapshot(s => fullscreen || s.Height > s.Width, "the menu with its fade over");
        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit());
    }
}
