using Malletra.Desktop;

namespace Malletra.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Options_are_read_in_any_order_and_the_last_window_mode_wins()
    {
        var options = CommandLine.Parse(["--fullscreen", "--frames", "30", "--screenshot", "out/menu.png", "--font", "fonts/plain.ttf", "--windowed"], out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(30, options.Frames);
        Assert.Equal("out/menu.png", options.ScreenshotPath);
        Assert.Equal("fonts/plain.ttf", options.FontPath);
        Assert.False(options.Fullscreen);
    }

    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames 0", "--frames needs")]
    [InlineData("--frames -3", "--frames needs")]
    [InlineData("--frames ten", "--frames needs")]
    [InlineData("--screenshot", "--screenshot needs")]
    [InlineData("--screenshot --help", "--screenshot needs")]
    [InlineData("--font", "--font needs")]
    [InlineData("--font --windowed", "--font needs")]
    public void A_bad_command_line_is_refused_with_a_clear_message(string args, string message)
    {
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error));
        Assert.StartsWith(message, error, StringComparison.Ordinal);
    }
}
