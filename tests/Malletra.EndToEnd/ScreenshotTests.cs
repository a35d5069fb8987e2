/*
 * Runs the game in a virtual display and checks the screenshots it writes, both from the
 * --screenshot option and from F12. Each test prepares a RunFolder first, planting links or
 * obstacles where a careless write would do damage, then starts the game and reads its log, exit
 * code and files. Shots are counted by their "Screenshot written to" log lines. Passed comes last,
 * so a failed assertion leaves the folder in place for a look.
 */
namespace Malletra.EndToEnd;

public class ScreenshotTests
{
    [WindowFact("xdotool")]
    public void A_run_of_120_frames_writes_the_drawn_menu_at_the_size_of_its_window()
    {
        using var folder = new RunFolder();
        using var display = new XvfbDisplay();
        using var layout = new GameLayout();
        string shot = folder["out.png"];
        using var game = new GameRun(display, folder, "--windowed", "--frames", "120", "--screenshot", shot);

        var (width, height) = game.WaitForSize((w, h) => h > w, "the menu's portrait window");
        Assert.Equal(0, game.WaitForExit());

        Assert.Contains($"Screenshot written to {shot}", game.Log);
        var image = PngImage.Read(shot);
        // The image is compared with the size measured while the game was running, since the
        // window is gone by now.
        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.True(image.ColoursIn(image.Whole) > 32, $"{image} is (nearly) one flat colour.");
        // The menu itself, not just a cleared window: the PLAY button stands out from the background.
        var play = layout.Centre("Play", width, height);
        // Pixel (2, 2) lies in the window's corner and stands for the background.
        Assert.NotEqual(image[2, 2], image[(int)play.X, (int)play.Y]);
        Assert.Empty(game.Errors);
        // RunFolder's null ALSA device should open like a real one, so this line would mean that
        // the audio path was skipped.
        Assert.DoesNotContain("No audio device: the game runs silent.", game.Log);
        folder.Passed();
    }

    [WindowFact("xdotool")]
    public void F12_takes_the_next_free_name_and_never_writes_through_a_link_left_in_the_log_folder()
    {
        using var folder = new RunFolder();
        string victim = folder["victim.txt"];
        File.WriteAllText(victim, "keep me");
        Directory.CreateDirectory(folder.LogFolder);
        // Two kinds of link occupy the first two names: 001 leads to an existing file, which a
        // write would overwrite, and 002 to a missing one, which a write would create. Both
        // targets are checked at the end.
        File.CreateSymbolicLink(Path.Combine(folder.LogFolder, "screenshot-001.png"), victim);
        File.CreateSymbolicLink(Path.Combine(folder.LogFolder, "screenshot-002.png"), folder["nowhere.png"]);
        using var display = new XvfbDisplay();
        using var game = new GameRun(display, folder, "--windowed");
        game.WaitForSize((w, h) => h > w, "the menu's portrait window");

        var shot = game.Snapshot();

        // With 001 and 002 taken by links, 003 is the first free name.
        Assert.Contains($"Screenshot written to {Path.Combine(folder.LogFolder, "screenshot-003.png")}", game.Log);
        Assert.True(shot.Width > 0);
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.False(File.Exists(folder["nowhere.png"]));
        Assert.Empty(game.Errors);
        folder.Passed();
    }

    [WindowFact("xdotool")]
    public void F12_tapped_held_and_with_ctrl_leaves_the_working_folder_alone_and_writes_only_the_games_own_shots()
    {
        using var folder = new RunFolder();
        string victim = folder["victim.txt"];
        File.WriteAllText(victim, "keep me");
        // This is the first name raylib's own F12 capture would use, so such a capture would
        // overwrite the victim through the link.
        File.CreateSymbolicLink(Path.Combine(folder.WorkingFolder, "screenshot000.png"), victim);
        using var display = new XvfbDisplay();
        // Two computers keep the table moving, so every frame is drawn and a press lands in the poll inside EndDrawing.
        using var game = new GameRun(display, folder, "--windowed", "--match", "endless", "--left", "computer:hard", "--opponent", "hard");
        game.WaitForLog(l => l == "Starting match on Endless, value: 0", "the match to start");
        game.WaitForSize((w, h) => w > h, "the match's landscape window");
        string prefix = "Screenshot written to " + Path.Combine(folder.LogFolder, "screenshot-");
        int Shots() => game.Log.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

        for (int tap = 0; tap < 4; tap++)
        {
            game.Snapshot();
        }
        // The count is taken before the key goes down, so the wait below looks for this press
        // alone.
        int before = Shots();
        game.Hold("F12", 1.5);
        // The wait ends as soon as one shot is logged. Extra shots from a repeating key would show
        // in the total at the end.
        game.WaitUntil(() => Shots() == before + 1, "one shot for F12 held");
        for (int gif = 0; gif < 2; gif++)
        {
            // Two rounds, because Ctrl+F12 toggles raylib's own GIF recording: the first would
            // start one and the second would end and save it.
            before = Shots();
            game.Xdotool("windowfocus", "%1", "keydown", "ctrl", "keydown", "F12", "sleep", "0.25", "keyup", "F12", "keyup", "ctrl");
            game.WaitUntil(() => Shots() == before + 1, "a shot for Ctrl+F12");
        }
        // Anything raylib's own capture started would have had the frames since to show up.
        game.Snapshot();

        // The planted link must still be the only entry, which rules out a capture under any other
        // name.
        Assert.Equal(["screenshot000.png"], Directory.EnumerateFileSystemEntries(folder.WorkingFolder).Select(Path.GetFileName));
        Assert.Equal("keep me", File.ReadAllText(victim));
        // Four taps, one long hold, two presses with Ctrl and the last snapshot make 4 + 1 + 2 + 1
        // = 8.
        Assert.Equal(8, Shots());
        Assert.Empty(game.Errors);
        folder.Passed();
    }

    [WindowTheory]
    [InlineData("under a plain file")]
    [InlineData("a folder")]
    [InlineData("in /proc")]
    [InlineData("on a disk that takes no more bytes")]
    public void A_screenshot_that_cannot_be_written_is_logged_and_the_run_exits_with_code_3(string where)
    {
        using var folder = new RunFolder();
        // The folder and full-disk cases share out.png and differ only in what is set up below. In
        // the first case the parent of out.png is a plain file, so the path cannot be opened.
        string shot = where switch
        {
            "under a plain file" => Path.Combine(folder["plain"], "out.png"),
            "in /proc" => "/proc/malletra-out.png",
            _ => folder["out.png"],
        };
        File.WriteAllText(folder["plain"], "not a folder");
        var environment = new Dictionary<string, string?>();
        string[] launcher = [];
        if (where == "a folder")
        {
            Directory.CreateDirectory(shot);
        }
        else if (where == "on a disk that takes no more bytes")
        {
            // As in LogFileTests: no file may grow, and the signal that would kill the game for it is ignored.
            launcher = ["sh", "-c", "trap '' XFSZ; ulimit -f 0; exec \"$0\" \"$@\""];
            // With this feature on, the .NET runtime maps its code through a memory-backed file
            // that it has to grow, which a file size limit of 0 forbids.
            environment["DOTNET_EnableWriteXorExecute"] = "0";
        }
        using var display = new XvfbDisplay();
        using var game = new GameRun(display, folder, environment, launcher, "--windowed", "--frames", "30", "--screenshot", shot);

        Assert.Equal(3, game.WaitForExit());

        // Standard error, which carries every line even when the log file cannot be written.
        string[] output = game.Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(output, l => l.StartsWith($"The screenshot could not be written to {shot}", StringComparison.Ordinal));
        // A failed write must not be reported as a success as well.
        Assert.DoesNotContain(output, l => l.StartsWith("Screenshot written", StringComparison.Ordinal));
        Assert.Empty(game.Errors);
        folder.Passed();
    }
}
