namespace Malletra.EndToEnd;

public class LogFileTests
{
    // Not a font: its fallback is a line the game logs as soon as its window is open.
    private const string MissingFont = "/nonexistent/font.ttf";

    [WindowFact("xdotool")]
    public void Games_sharing_a_state_folder_each_keep_a_log_of_their_own_and_no_start_deletes_a_running_game_s()
    {
        const int AtOnce = 5;
        using var folder = new RunFolder();
        using var display = new XvfbDisplay();
        // Each game's missing font is a line of its own in its log, telling whose log a file is.
        static string Marker(int game) => $"The font /nonexistent/game-{game}.ttf could not be read: using the built-in font.";

        using var first = new GameRun(display, folder, "--windowed", "--font", "/nonexistent/game-0.ttf");
        first.WaitForLog(l => l == Marker(0), "the first game's log");
        var others = Enumerable.Range(1, AtOnce)
            .Select(i => new GameRun(display, folder, "--windowed", "--frames", "60", "--font", $"/nonexistent/game-{i}.ttf"))
            .ToArray();
        try
        {
            Assert.All(others, game => Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60))));
            first.WaitForSize((w, h) => h > w, "the first game's menu");
            first.SettledSnapshot(s => s.Height > s.Width, "the menu with its fade over");
            first.Press("Escape");
            Assert.Equal(0, first.WaitForExit());
        }
        finally
        {
            Array.ForEach(others, game => game.Dispose());
        }

        var logs = Directory.GetFiles(folder.LogFolder, "*.log").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["malletra-2.log", "malletra-3.log", "malletra-4.log", "malletra-5.log", "malletra-6.log", "malletra.log"], logs.Select(Path.GetFileName));
        // The first game's log is whole: its start, and the screenshots it took just before it quit.
        Assert.Contains(Marker(0), first.Log);
        Assert.Contains(first.Log, l => l.StartsWith("Screenshot written to ", StringComparison.Ordinal));
        var owners = logs.Select(log => Enumerable.Range(0, AtOnce + 1).Single(i => File.ReadLines(log).Contains(Marker(i)))).Order();
        Assert.Equal(Enumerable.Range(0, AtOnce + 1), owners);
        Assert.All(others.Append(first), game => Assert.DoesNotContain("The log file", game.Output, StringComparison.Ordinal));
        folder.Passed();
    }

    [WindowTheory]
    [InlineData("a link to /dev/full", "is a symbolic link, not a regular file: the log goes to standard error only.")]
    [InlineData("a link to a file of the user's", "is a symbolic link, not a regular file: the log goes to standard error only.")]
    [InlineData("a named pipe", "is a named pipe, not a regular file: the log goes to standard error only.")]
    [InlineData("a disk that takes no more bytes", "): the log goes on to standard error only.")]
    public void A_log_file_that_cannot_be_written_stops_with_one_line_on_standard_error_and_the_game_plays_on(string what, string ending)
    {
        using var folder = new RunFolder();
        Directory.CreateDirectory(folder.LogFolder);
        string precious = folder["notes.txt"];
        File.WriteAllText(precious, "the user's own words");
        var environment = new Dictionary<string, string?>();
        string[] launcher = [];
        switch (what)
        {
            case "a link to /dev/full":
                File.CreateSymbolicLink(folder.LogFile, "/dev/full");
                break;
            case "a link to a file of the user's":
                File.CreateSymbolicLink(folder.LogFile, precious);
                break;
            case "a named pipe":
                SpecialFiles.MakePipe(folder.LogFile);
                break;
            default:
                // No file may grow past 0 blocks, and the signal that would kill the game for it is
                // ignored, so a write fails as on a full disk. Standard error is a pipe, which the limit
                // spares. The runtime's double-mapped code memory is a file too: off.
                launcher = ["sh", "-c", "trap '' XFSZ; ulimit -f 0; exec \"$0\" \"$@\""];
                environment["DOTNET_EnableWriteXorExecute"] = "0";
                break;
        }

        using var display = new XvfbDisplay();
        using var game = new GameRun(display, folder, environment, launcher, "--windowed", "--frames", "60", "--font", MissingFont);

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        string[] output = game.Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        string about = Assert.Single(output, l => l.StartsWith($"The log file {folder.LogFile} ", StringComparison.Ordinal));
        Assert.EndsWith(ending, about, StringComparison.Ordinal);
        // The game's lines go on to standard error.
        Assert.Contains($"The font {MissingFont} could not be read: using the built-in font.", output);
        Assert.Empty(game.Errors);
        Assert.Equal("the user's own words", File.ReadAllText(precious));
        folder.Passed();
    }
}
