/*
 * Checks how CommandLine.Parse turns arguments into options or into a message. A good line gives
 * options and a null error; a bad one gives null and a message, and the tests look at both sides
 * of that bargain. Most rows are written as one string and split at spaces, so no argument in them
 * can hold a space itself. Refusals are matched by the opening of their message, which leaves the
 * rest free to change.
 */
using Malletra.Desktop;
using Malletra.Match;

namespace Malletra.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Both window modes are given with other options between them, and the later --windowed must
    /// undo --fullscreen.
    /// </summary>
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
    [InlineData("--e\u202Evil", "Unknown option '--e\\u202Evil'. Try --help.")]
    [InlineData("--ring\u0007\u001B[2J", "Unknown option '--ring\\u0007\\u001B[2J'. Try --help.")]
    [InlineData("--caf\u00e9", "Unknown option '--caf\u00e9'. Try --help.")]
    public void An_unknown_option_is_echoed_with_its_hidden_characters_escaped(string arg, string message)
    {
        Assert.Null(CommandLine.Parse([arg], out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void A_huge_unknown_option_is_cut_to_a_line()
    {
        Assert.Null(CommandLine.Parse(["--" + new string('x', 5000)], out var error));
        // The 5000 letters must shrink to a single line, yet the message keeps its closing quote
        // and its hint, so the cut falls on the argument and not on the finished sentence.
        Assert.InRange(error!.Length, 80, 120);
        Assert.EndsWith("...'. Try --help.", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Values are tried just outside their range, such as 15 and 1025 for an icon of 16 to 1024,
    /// and a seed too large for an int. An option's name is not taken for the missing value before
    /// it, so --screenshot --help is refused. An endless match has no end of its own, hence the
    /// need for --frames when it runs headless.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames 0", "--frames needs")]
    [InlineData("--frames -3", "--frames needs")]
    [InlineData("--frames ten", "--frames needs")]
    [InlineData("--screenshot", "--screenshot needs")]
    [InlineData("--screenshot --help", "--screenshot needs")]
    [InlineData("--write-icon 15 icon.png", "--write-icon needs a size from 16 to 1024")]
    [InlineData("--write-icon 1025 icon.png", "--write-icon needs a size from 16 to 1024")]
    [InlineData("--write-icon 64", "--write-icon needs a size from 16 to 1024")]
    [InlineData("--font", "--font needs")]
    [InlineData("--font --windowed", "--font needs")]
    [InlineData("--left", "--left needs human or computer:LEVEL")]
    [InlineData("--right computer", "--right needs human or computer:LEVEL")]
    [InlineData("--right computer:expert", "--right needs human or computer:LEVEL")]
    [InlineData("--left Human", "--left needs human or computer:LEVEL")]
    [InlineData("--opponent", "--opponent needs a level")]
    [InlineData("--opponent computer:hard", "--opponent needs a level")]
    [InlineData("--opponent human", "--opponent needs a level")]
    [InlineData("--seed", "--seed needs a whole number")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--headless", "--headless needs --match")]
    [InlineData("--headless --opponent hard", "--headless needs --match")]
    [InlineData("--headless --match endless", "--headless with an endless match needs --frames")]
    public void A_bad_command_line_is_refused_with_a_clear_message(string args, string message)
    {
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error));
        Assert.StartsWith(message, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The port after --host may be left out, even when another option follows. Brackets set an
    /// IPv6 address apart from its port, as its own colons would be ambiguous, and they are gone
    /// from the address that is read.
    /// </summary>
    [Theory]
    [InlineData("--host --match first-to:3", 39111, null, 0)]
    [InlineData("--host 4000 --match best-of:5 --left computer:hard --headless", 4000, null, 0)]
    [InlineData("--join 192.168.1.20", null, "192.168.1.20", 39111)]
    [InlineData("--join localhost:4000 --opponent medium --headless", null, "localhost", 4000)]
    [InlineData("--join [::1]:4001", null, "::1", 4001)]
    [InlineData("--join [fe80::1]", null, "fe80::1", 39111)]
    [InlineData("--join 192.168.1.20:39112", null, "192.168.1.20", 39112)]
    [InlineData("--join game-box.local", null, "game-box.local", 39111)]
    public void Host_and_join_read_their_port_and_address_with_39111_by_default(string args, int? hostPort, string? address, int port)
    {
        var options = CommandLine.Parse(args.Split(' '), out var error);

        Assert.Null(error);
        Assert.Equal(hostPort, options!.HostPort);
        // When no address is expected, Join must be null and the row's port of 0 is not looked at.
        Assert.Equal(address is null ? null : (address, port), options.Join);
    }

    /// <summary>
    /// Ports outside 1 to 65535 are refused. A host made of numbers has to be four plain decimal
    /// parts from 0 to 255, because resolvers read short, hexadecimal or zero-led forms as other
    /// addresses than they seem. Online play fixes who sits where: the host has the left mallet and
    /// the guest the right, so options that seat a computer on the other's side are refused.
    /// </summary>
    [Theory]
    [InlineData("--host", "--host needs --match")]
    [InlineData("--host 0 --match endless", "--host takes a port")]
    [InlineData("--host 70000 --match endless", "--host takes a port")]
    [InlineData("--host --match first-to:3 --opponent hard", "--host plays the left mallet")]
    [InlineData("--join", "--join needs ADDRESS")]
    [InlineData("--join host:0", "--join needs ADDRESS")]
    [InlineData("--join host:port", "--join needs ADDRESS")]
    [InlineData("--join a/b", "--join needs ADDRESS")]
    [InlineData("--join 1.2.3", "--join needs ADDRESS")] // an old shorthand for 1.2.0.3
    [InlineData("--join 127.1", "--join needs ADDRESS")]
    [InlineData("--join 1.2.3.256", "--join needs ADDRESS")]
    [InlineData("--join 0x7f.0.0.1", "--join needs ADDRESS")]
    [InlineData("--join 010.0.0.1", "--join needs ADDRESS")] // octal 8.0.0.1 to the resolver
    [InlineData("--join -host.example", "--join needs ADDRESS")]
    [InlineData("--join host..example", "--join needs ADDRESS")]
    [InlineData("--join 10.0.0.1 --match first-to:3", "--join plays the host's match")]
    [InlineData("--join 10.0.0.1 --left computer:easy", "--join plays the right mallet")]
    [InlineData("--join 10.0.0.1 --host --match endless", "--host and --join")]
    public void A_bad_online_option_is_refused_with_a_clear_message(string args, string message)
    {
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error));
        Assert.StartsWith(message, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// --opponent LEVEL seats a computer on the right, just as --right computer:LEVEL does, and the
    /// last word on a side wins: --opponent hard --right human ends with a person, the reverse
    /// order with the computer.
    /// </summary>
    [Theory]
    [InlineData("", null, null)]
    [InlineData("--opponent easy", null, ComputerLevel.Easy)]
    [InlineData("--opponent adaptive", null, ComputerLevel.Adaptive)]
    [InlineData("--right computer:medium", null, ComputerLevel.Medium)]
    [InlineData("--left computer:hard --right computer:easy", ComputerLevel.Hard, ComputerLevel.Easy)]
    [InlineData("--opponent hard --right human", null, null)]
    [InlineData("--right human --opponent hard", null, ComputerLevel.Hard)]
    [InlineData("--left computer:adaptive --left human", null, null)]
    public void Each_side_is_a_person_unless_the_command_line_seats_the_computer_there(string args, ComputerLevel? left, ComputerLevel? right)
    {
        // Splitting the empty first row would give one empty argument, so empty entries are
        // dropped to leave only the match.
        var options = CommandLine.Parse(["--match", "first-to:7", .. args.Split(' ', StringSplitOptions.RemoveEmptyEntries)], out var error);

        Assert.Null(error);
        Assert.Equal(new MatchLineup(left, right), options!.Lineup);
        // The quick-start match carries its lineup, so a restart keeps the opponent.
        Assert.Equal(new MatchLineup(left, right), options.Match!.Value.Lineup);
        Assert.Equal(7u, options.Match.Value.Value);
    }

    /// <summary>
    /// A seed may be negative, so -7 is read as its value and not as an option. Without --seed or
    /// --frames the options hold null, which keeps "not given" apart from zero.
    /// </summary>
    [Theory]
    [InlineData("--headless --match first-to:3 --seed 42", true, 42, null)]
    [InlineData("--seed -7 --match endless --frames 600 --headless", true, -7, 600)]
    [InlineData("--match time:2", false, null, null)]
    public void A_seed_and_a_headless_match_are_read_with_the_match(string args, bool headless, int? seed, int? frames)
    {
        var options = CommandLine.Parse(args.Split(' '), out var error);

        Assert.Null(error);
        Assert.Equal(headless, options!.Headless);
        Assert.Equal(seed, options.Seed);
        Assert.Equal(frames, options.Frames);
    }
}
