/*
 * Launches the game several times over one RunFolder and checks what window.json carries from one
 * run to the next: position, size and fullscreen. Launch starts a run with a clean log, and Quit
 * or QuitFromMenu ends it with Escape, which is when the state is written. Each run must have
 * exited before the next one starts, since the next reads what it left. Other tests put damaged
 * files, leftovers, links or folders in the state's place and check that the game copes and says
 * so in one line.
 */
using System.Globalization;
using Malletra.Engine.Platform;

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
            // The size is kept for the second run, which has to open with exactly the same one.
            var size = first.WaitForSize((w, h) => w > h, "the match's landscape window");
            first.Xdotool("windowmove", "%1", "100", "50");
            // The move is waited for, because quitting earlier could save the old position.
            first.WaitUntil(() => first.Position() == (100, 50), "the window to move");
            Quit(first);
            Assert.True(File.Exists(state), "No window state was written.");

            // The first run has already exited in Quit, so the two never share the display even
            // though this one is declared in its block.
            using var second = Launch(display, folder);
            second.WaitForLog(l => l == "Starting match on HighScore, value: 9", "the match to start");
            second.WaitForSize((w, h) => (w, h) == size, "the match's window at its size of the last run");
            second.WaitUntil(() => second.Position() == (100, 50), "the window where it was left");
            second.Press("F11");
            second.WaitForSize((w, h) => w == XvfbDisplay.ScreenWidth && h == XvfbDisplay.ScreenHeight, "fullscreen");
            // Quitting while fullscreen is what the third run depends on: it gets no option for it
            // and must find it in the saved state.
            Quit(second, fullscreen: true);
        }

        using (var third = Launch(display, folder))
        {
            third.WaitForLog(l => l == "Starting match on HighScore, value: 9", "the match to start");
            third.WaitForSize((w, h) => w == XvfbDisplay.ScreenWidth && h == XvfbDisplay.ScreenHeight, "fullscreen again after the relaunch");
            Quit(third, fullscreen: true);
        }

        // The JSON breaks off after a key, as a write cut short would leave it. It also replaces
        // the saved fullscreen, so nothing of the earlier runs may come back.
        File.WriteAllText(state, "{ \"centreX\": 740, \"centreY\": ");
        using var damaged = Launch(display, folder);
        damaged.WaitForLog(l => l == "Starting match on HighScore, value: 9", "the match to start");
        // Landscape alone would not rule out fullscreen, so the width must also be below the
        // screen's.
        var (width, height) = damaged.WaitForSize((w, h) => w > h && w < XvfbDisplay.ScreenWidth, "a window, not fullscreen");
        // A window without a usable state is centred: one 1000 pixels wide on a screen of 1400
        // would start at x = (1400 - 1000) / 2 = 200.
        Assert.Equal(((XvfbDisplay.ScreenWidth - width) / 2, (XvfbDisplay.ScreenHeight - height) / 2), damaged.Position());
        Assert.Single(damaged.Log, l => l.StartsWith($"Window state {state} ", StringComparison.Ordinal));
        Quit(damaged);
        Assert.Empty(damaged.Errors);
        folder.Passed();
    }

    [WindowFact("xdotool")]
    public void Fullscreen_is_remembered_from_a_run_that_was_never_a_window_and_the_menu_s_shape_never_becomes_the_match_s_size()
    {
        using var folder = new RunFolder();
        using var display = new XvfbDisplay();
        (int Width, int Height) match;
        using (var first = Launch(display, folder))
        {
            first.WaitForLog(l => l == "Starting match on HighScore, value: 9", "the match to start");
            // This is the match's own size, which the menu's portrait run in between must not
            // replace.
            match = first.WaitForSize((w, h) => w > h, "the match's landscape window");
            Quit(first);
        }

        // Arguments are given, so Launch leaves out its default match and the game opens on the
        // menu.
        using (var menu = Launch(display, folder, "--windowed"))
        {
            var portrait = menu.WaitForSize((w, h) => h > w, "the menu's portrait window");
            // F11 twice goes to fullscreen and back, so the menu's portrait size is restored once
            // as a window size before the quit. That is the moment it could be saved as the
            // match's.
            menu.Press("F11");
            menu.WaitForSize((w, h) => w == XvfbDisplay.ScreenWidth && h == XvfbDisplay.ScreenHeight, "fullscreen");
            menu.Press("F11");
            menu.WaitForSize((w, h) => (w, h) == portrait, "the menu's window again");
            QuitFromMenu(menu);
        }

        using (var again = Launch(display, folder, "--match", "first-to:9"))
        {
            again.WaitForLog(l => l == "Starting match on HighScore, value: 9", "the match to start");
            // Had the menu's run overwritten the size, the match would open in another shape and
            // this wait would run out.
            again.WaitForSize((w, h) => (w, h) == match, $"the match at its size of the first run, {match}");
            Quit(again);
        }

        // This run starts in fullscreen and quits in it, so it has no window size of its own to
        // save.
        using (var fullscreen = Launch(display, folder, "--fullscreen"))
        {
            fullscreen.WaitForSize((w, h) => w == XvfbDisplay.ScreenWidth && h == XvfbDisplay.ScreenHeight, "fullscreen");
            QuitFromMenu(fullscreen, fullscreen: true);
        }

        // No --fullscreen here: the mode can only come from the state the last run saved.
        using (var plain = Launch(display, folder, "--match", "first-to:9"))
        {
            plain.WaitForLog(l => l == "Starting match on HighScore, value: 9", "the match to start");
            plain.WaitForSize((w, h) => w == XvfbDisplay.ScreenWidth && h == XvfbDisplay.ScreenHeight, "fullscreen, as the last run quit");
            Quit(plain, fullscreen: true);
            Assert.Empty(plain.Errors);
        }
        folder.Passed();
    }

    [WindowFact("xdotool")]
    public void The_quit_writes_window_json_through_a_temporary_file_of_its_own_and_the_start_clears_those_a_killed_write_left()
    {
        using var folder = new RunFolder();
        using var display = new XvfbDisplay();
        string state = Path.Combine(folder.ConfigHome, "malletra", "window.json");
        Directory.CreateDirectory(Path.GetDirectoryName(state)!);
        // The name follows the pattern of a temporary file: the state's path, 32 hexadecimal
        // digits and .tmp.
        string leftover = $"{state}.0123456789abcdef0123456789abcdef.tmp";
        File.WriteAllText(leftover, "{ \"centreX\": ");
        string precious = folder["notes.txt"];
        File.WriteAllText(precious, "the user's own words");

        using var game = Launch(display, folder, "--windowed");
        game.WaitForSize((w, h) => h > w, "the menu's portrait window");
        // Checked while the game is still running, so the start must have removed the file, not
        // the quit.
        Assert.False(File.Exists(leftover), "The leftover of a killed write is still there.");
        // The temporary name an earlier build took for its write: the process's id.
        string planted = $"{state}.{game.ProcessId}.tmp";
        // The link can only be planted now, as its name needs the process id. A write to that name
        // would go through it and overwrite notes.txt.
        File.CreateSymbolicLink(planted, precious);
        QuitFromMenu(game);

        Assert.Equal("the user's own words", File.ReadAllText(precious));
        // Links are not followed in these two checks: window.json must be a real file, and the
        // planted link must still be there, neither replaced nor cleared.
        Assert.Equal(FileKind.Regular, FileProbe.KindOf(state, followLinks: false));
        Assert.Equal(FileKind.SymbolicLink, FileProbe.KindOf(planted, followLinks: false));
        Assert.Contains("\"fullscreen\": false", File.ReadAllText(state), StringComparison.Ordinal);
        Assert.Empty(game.Errors);
        folder.Passed();
    }

    [WindowTheory]
    [InlineData("window.json is a folder", "Window state {0}/window.json is a folder, not a file, and is left alone; the window opens as on a first run.")]
    [InlineData("the settings folder is a link to itself", "The settings folder {0} cannot be used (Too many levels of symbolic links : '{0}'): the settings and the window's state are kept in memory for this run.")]
    public void A_settings_folder_or_window_json_that_cannot_be_used_is_one_line_for_the_whole_run(string what, string line)
    {
        using var folder = new RunFolder();
        string settings = Path.Combine(folder.ConfigHome, "malletra");
        if (what == "window.json is a folder")
        {
            Directory.CreateDirectory(Path.Combine(settings, "window.json"));
        }
        else
        {
            // A link that points to itself never resolves, so every access through it fails with
            // the "Too many levels of symbolic links" error the expected line quotes.
            File.CreateSymbolicLink(settings, settings);
        }
        using var display = new XvfbDisplay();

        using var game = new GameRun(display, folder, "--windowed", "--frames", "60");

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        // The settings path fills {0} in the expected line. Single allows one log line that
        // mentions the path, so a second complaint at the quit, when the state would be saved,
        // fails the test.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, line, settings), Assert.Single(game.Log, l => l.Contains(settings, StringComparison.Ordinal)));
        Assert.Empty(game.Errors);
        folder.Passed();
    }

    /// <summary>A relaunch in the same folders; the last run's log goes first, so no wait reads its lines.</summary>
    private static GameRun Launch(XvfbDisplay display, RunFolder folder, params string[] args)
    {
        if (File.Exists(folder.LogFile))
        {
            File.Delete(folder.LogFile);
        }
        // Without arguments the run is a match to nine, which is what the waits for "Starting
        // match on HighScore, value: 9" rely on.
        return new GameRun(display, folder, args.Length > 0 ? args : ["--match", "first-to:9"]);
    }

    /// <summary>Quits from the menu with the back key, once its fade-in is over.</summary>
    private static void QuitFromMenu(GameRun game, bool fullscreen = false)
    {
        // In a window the portrait shape proves that the menu is showing. Fullscreen has the same
        // shape in each scene, so there only the settling of the picture is waited for.
        game.SettledSnapshot(s => fullscreen || s.Height > s.Width, "the menu with its fade over");
        game.Press("Escape");
        Assert.Equal(0, game.WaitForExit());
    }

    /// <summary>Back to the menu, then quit from it, as a player does.</summary>
    private static void Quit(GameRun game, bool fullscreen = false)
    {
        // The first Escape only leaves the match. The second, in QuitFromMenu, ends the game.
        game.Press("Escape");
        if (fullscreen)
        {
            // Fullscreen keeps the monitor's shape for the menu too: the change of scene is waited out.
            Thread.Sleep(1500);
        }
        // A back key during the menu's fade-in is ignored.
        QuitFromMenu(game, fullscreen);
    }
}
