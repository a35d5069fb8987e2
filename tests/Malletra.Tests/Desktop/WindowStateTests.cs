using Malletra.Engine.Diagnostics;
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
        Assert.True(WindowStateFile.Save(path, state, log));
        Assert.Equal(state, WindowStateFile.Load(path, log));
        Assert.Empty(log.Lines);
        Assert.Single(Directory.GetFiles(folder.Path));
    }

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
        Assert.Null(WindowStateFile.Load(path, log));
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
        Assert.Null(WindowStateFile.Load(path, log));
        Assert.Empty(log.Lines);
        File.WriteAllText(path, new string(' ', 100_000));
        Assert.Null(WindowStateFile.Load(path, log));
        File.Delete(path);
        Directory.CreateDirectory(path);
        Assert.Null(WindowStateFile.Load(path, log));
        Assert.Equal(2, log.Lines.Count);
    }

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
            Assert.Equal((x, y), c);
        }
    }
}
