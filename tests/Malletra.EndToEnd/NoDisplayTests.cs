/*
 * Starts the game with DISPLAY missing or naming :4183 and checks that it exits with code 1 within
 * 15 seconds, after one log line that states which of the two it met.
 */
namespace Malletra.EndToEnd;

public class NoDisplayTests
{
    [LinuxTheory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4183", "DISPLAY is :4183")]
    public void Without_a_display_the_game_says_so_and_exits_with_code_1(string? display, string which)
    {
        using var folder = new RunFolder();
        using var game = new GameRun(null, folder, new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, [], "--windowed", "--frames", "30");

        Assert.Equal(1, game.WaitForExit(TimeSpan.FromSeconds(15)));

        string line = $"No display could be opened ({which}): the game needs an X11 display (Wayland desktops provide one through XWayland).";
        // Single throws unless the log holds exactly one line, so an extra line fails the test
        // just as a wrong one does.
        Assert.Equal(line, game.Log.Single());
        Assert.EndsWith(line, game.Output.TrimEnd(), StringComparison.Ordinal);
        Assert.Empty(game.Errors);
        folder.Passed();
    }
}
