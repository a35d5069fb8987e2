/*
 * Covers how the window's place and size survive from one launch to the next. Most tests save or
 * load through WindowStateFile in a temporary folder and check both the result and the log, since
 * a file that cannot be used must give null and a single line, never an exception. The last test
 * takes a remembered state on to WindowPlacement, which decides whether its centre can still be
 * used with the monitors present.
 */
using System.Globalization;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Platform;
using Malletra.Engine.Raylib;

namespace Malletra.Tests.Desktop;

public class WindowStateTests
{
    [Theory]
    [InlineData(100, 50, 516, 918, false)]
    [InlineData(-1800, 20, 1280, 720, true)]
    public void A_saved_state_comes_back_on_the_next_launch(int x, int y, int width, int height, bool fullscreen)
    {
        using var folder = new TemporaryFolder();
        var log = new DebugLog();
        string path = folder[WindowStateFile.FileName];
        var state = new WindowState(x, y, width, height, fullscreen);
        Assert.True(new WindowStateFile(path, log).Save(state));
        // A second instance does the loading, so the state can only have come from the disk.
        Assert.Equal(state, new WindowStateFile(path, log).Load());
        Assert.Empty(log.Lines);
        // The state file must be alone in the folder: a save leaves no temporary file behind.
        Assert.Single(Directory.GetFiles(folder.Path));
    }

    /// <summary>
    /// In turn: cut short, not an object, zero width, far too small, a width of 159 that is still
    /// too small, a number beyond an int, text for a boolean, and no JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"centreX\": 1, \"centreY\": 2, \"width\": 300")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"centreX\": 1, \"centreY\": 2, \"width\": 0, \"height\": 200, \"fullscreen\": false }")]
    [InlineData("{ \"centreX\": 1, \"centreY\": 2, \"width\": 1, \"height\": 1, \"fullscreen\": false }")] // would make an X error before the first frame
    [InlineData("{ \"centreX\": 1, \"centreY\": 2, \"width\": 159, \"height\": 300, \"fullscreen\": false }")]
    [InlineData("{ \"centreX\": 1e12, \"centreY\": 2, \"width\": 300, \"height\": 200, \"fullscreen\": false }")]
    [InlineData("{ \"centreX\": 1, \"centreY\": 2, \"width\": 300, \"height\": 200, \"fullscreen\": \"yes\" }")]
    [InlineData("\0\0\0garbage")]
    public void A_damaged_state_file_is_ignored_with_one_log_line(string content)
    {
        using var folder = new TemporaryFolder();
        var log = new DebugLog();
        string path = folder[WindowStateFile.FileName];
        File.WriteAllText(path, content);
        Assert.Null(new WindowStateFile(path, log).Load());
        var line = Assert.Single(log.Lines);
        Assert.StartsWith($"Window state {path} ", line);
        Assert.EndsWith("the window opens as on a first run.", line);
    }

    [Fact]
    public void A_huge_file_or_a_folder_in_its_place_is_ignored_with_one_log_line_and_a_missing_one_silently()
    {
        using var folder = new TemporaryFolder();
        var log = new DebugLog();
        string path = folder[WindowStateFile.FileName];
        // Nothing saved yet is the normal first run, so it gives null without a line. The
        // oversized file and the folder below add one line each, which makes the two counted at
        // the end.
        Assert.Null(new WindowStateFile(path, log).Load());
        Assert.Empty(log.Lines);
        File.WriteAllText(path, new string(' ', 100_000));
        Assert.Null(new WindowStateFile(path, log).Load());
        File.Delete(path);
        Directory.CreateDirectory(path);
        Assert.Null(new WindowStateFile(path, log).Load());
        Assert.Equal(2, log.Lines.Count);
    }

    [UnixFact]
    public void A_write_makes_its_temporary_file_afresh_and_follows_no_link_left_where_one_was_once_named()
    {
        using var folder = new TemporaryFolder();
        var log = new DebugLog();
        string path = folder[WindowStateFile.FileName];
        string precious = folder["notes.txt"];
        File.WriteAllText(precious, "the user's own words");
        // The name a write once took for its temporary file: this process's id.
        string planted = $"{path}.{Environment.ProcessId}.tmp";
        File.CreateSymbolicLink(planted, precious);
        var state = new WindowState(640, 360, 1280, 720, false);

        Assert.True(new WindowStateFile(path, log).Save(state));

        Assert.Equal("the user's own words", File.ReadAllText(precious));
        // Links are not followed here, so this shows that the path itself is a plain file and not
        // a link moved into place.
        Assert.Equal(FileKind.Regular, FileProbe.KindOf(path, followLinks: false));
        Assert.Equal(state, new WindowStateFile(path, log).Load());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_temporary_files_of_writes_killed_before_their_rename_are_cleared_on_the_next_start()
    {
        using var folder = new TemporaryFolder();
        var log = new DebugLog();
        string path = folder[WindowStateFile.FileName];
        var state = new WindowState(640, 360, 1280, 720, true);
        Assert.True(new WindowStateFile(path, log).Save(state));
        // Leftovers are known by their names: the state file's own name, 32 hexadecimal digits and
        // .tmp. The other three have no id, an id that is not hexadecimal, or another file's name,
        // and must stay.
        string[] leftovers = [$"{path}.0123456789abcdef0123456789abcdef.tmp", $"{path}.{Guid.NewGuid():N}.tmp"];
        string[] others = [$"{path}.tmp", $"{path}.backup.tmp", folder["settings.json.0123456789abcdef0123456789abcdef.tmp"]];
        foreach (string file in leftovers.Concat(others))
        {
            File.WriteAllText(file, "{ \"centreX\": ");
        }

        // Load does the clearing, and still returns the good state that was saved before.
        Assert.Equal(state, new WindowStateFile(path, log).Load());

        // Both sides are sorted because GetFiles promises no order.
        Assert.Equal(others.Append(path).Order(StringComparer.Ordinal), Directory.GetFiles(folder.Path).Order(StringComparer.Ordinal));
        Assert.Empty(log.Lines);
    }

    [UnixTheory]
    [InlineData("a folder", "is a folder, not a file, and is left alone; the window opens as on a first run.")]
    [InlineData("a folder on the way that is a link to itself", "could not be read (Too many levels of symbolic links : '{0}'); the window opens as on a first run.")]
    public void What_cannot_be_read_is_one_line_for_the_read_and_the_write_together(string what, string ending)
    {
        using var folder = new TemporaryFolder();
        var log = new DebugLog();
        string path = folder[WindowStateFile.FileName];
        if (what == "a folder")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            string loop = folder["malletra"];
            // A link to itself can never be resolved, so anything beneath it fails to open with
            // the system's error, which the expected line quotes.
            File.CreateSymbolicLink(loop, loop);
            path = Path.Combine(loop, WindowStateFile.FileName);
        }
        // One instance serves both calls, since the single line expected covers the failed load
        // and the failed save together.
        var file = new WindowStateFile(path, log);

        Assert.Null(file.Load());
        Assert.False(file.Save(new WindowState(640, 360, 1280, 720, false)));

        Assert.Equal($"Window state {path} {string.Format(CultureInfo.InvariantCulture, ending, path)}", Assert.Single(log.Lines));
        Assert.Equal(what == "a folder" ? FileKind.Directory : FileKind.Unknown, FileProbe.KindOf(path));
    }

    /// <summary>
    /// The states are 1280 by 720 about their centre. The second spans x from -2182 to -902, partly
    /// past the left edge at -1920, and is still kept. The last spans y from -801 to -81, wholly
    /// above both screens, and is dropped.
    /// </summary>
    [Theory]
    [InlineData(358, 509, true)]
    [InlineData(-1542, 479, true)]
    [InlineData(4258, 509, false)]
    [InlineData(-4742, 509, false)]
    [InlineData(358, -441, false)]
    public void A_remembered_place_is_kept_only_on_a_screen_that_is_there(int x, int y, bool kept)
    {
        // Two monitors side by side, the second to the left of the first.
        (int, int, int, int)[] monitors = [(0, 0, 1920, 1080), (-1920, 0, 1920, 1080)];
        var centre = WindowPlacement.Centre(new WindowState(x, y, 1280, 720, false), monitors);
        Assert.Equal(kept, centre is not null);
        if (centre is { } c)
        {
            // A place that is kept comes back unchanged, not nudged to fit the screen.
            Assert.Equal((x, y), c);
        }
    }
}
