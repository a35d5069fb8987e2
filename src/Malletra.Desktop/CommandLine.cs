/*
 * Turns the arguments into an immutable record in two steps. Parse first walks the list once, each
 * option replacing the record with a changed copy, and then checks the combinations that no option
 * can judge alone, since options may come in any order. The first mistake ends the parse with null
 * and a message in error; on success error is null. Options with a value read it through TryValue,
 * which moves the loop's index past it, and small helpers turn the text into seats, matches and
 * addresses. The lineup is gathered apart from the match and joined to it only at the end.
 */
using System.Globalization;
using Malletra.Branding;
using Malletra.Match;

namespace Malletra.Desktop;

/// <summary>The executable's options, read from its arguments.</summary>
internal sealed record CommandLine
{
    /// <summary>The help, under the name the executable was started by (malletra, Malletra.exe, ...).</summary>
    public static string UsageFor(string program) => $"Usage: {program} [options]{Environment.NewLine}{Environment.NewLine}{Options}";

    /// <summary>
    /// The closing quotes set the left margin: their indentation is cut from every line. The
    /// numbers here are plain text, so the default port and the icon sizes don't follow the
    /// constants that Parse uses.
    /// </summary>
    private const string Options = """
          --help               show this help and exit
          --version            print the version and exit
          --windowed           start in a window
          --fullscreen         start fullscreen (F11 toggles); without either, the
                               window opens as it was when the game last quit
          --frames N           quit after N frames
          --screenshot FILE    write the last frame to FILE as PNG
          --match MODE         start straight into a match: first-to:N, best-of:N,
                               time:MINUTES or endless
          --font FILE          draw text with this TTF or OTF font
          --left PLAYER        who plays the left mallet: human (the default) or
                               computer:easy, computer:medium, computer:hard,
                               computer:adaptive
          --right PLAYER       the same for the right mallet
          --opponent LEVEL     short for --right computer:LEVEL
          --seed N             seed the game's random generator and the computer
                               players, so a run plays the same again
          --headless           with --match: play it with no window, as fast as
                               possible, print the result line and exit
                               (an endless match needs --frames); with --host
                               or --join, in real time against the other side
          --record-sound FILE  with --headless: write the match's sound, as the
                               device would play it, to FILE (WAV, 32-bit float
                               stereo, 48 kHz)
          --host [PORT]        with --match: wait for a player to join over the
                               network (default port 39111), then play left
          --join ADDRESS[:PORT]
                               join the match hosted there and play right
          --write-icon SIZE FILE
                               write the game's icon, SIZE pixels square (16 to
                               1024), to FILE as PNG and exit; a FILE ending in
                               .ico or .icns gets every size it holds up to SIZE

        In the window, F12 writes a numbered screenshot next to the log file.
        """;

    /// <summary>
    /// Doesn't stop the parse: a mistake elsewhere on the command line still gives null instead of
    /// a record with this set.
    /// </summary>
    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>The icon's size and the PNG file to write it to, for packaging; nothing else runs.</summary>
    public (int Size, string Path)? WriteIcon { get; init; }

    /// <summary>
    /// False both for --windowed and when neither option was given, so read it together with
    /// &lt;see cref="ScreenModeChosen"/&gt;.
    /// </summary>
    public bool Fullscreen { get; init; }

    /// <summary>True when --windowed or --fullscreen was given; otherwise the window opens as it was last.</summary>
    public bool ScreenModeChosen { get; init; }

    /// <summary>
    /// Null when no limit was given; Parse lets only numbers above 0 through.
    /// </summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? FontPath { get; init; }

    /// <summary>The WAV file a headless match's sound is rendered to.</summary>
    public string? SoundPath { get; init; }

    /// <summary>A match to start at once, as if started from the play screen, with <see cref="Lineup"/> at the table.</summary>
    public MatchSettings? Match { get; init; }

    /// <summary>
    /// A null seat is a person and a level is the computer, so a seat that no option names is
    /// played by a person.
    /// </summary>
    public MatchLineup Lineup { get; init; }

    public int? Seed { get; init; }

    /// <summary>Play the match with no window, on simulated time, and print how it ended.</summary>
    public bool Headless { get; init; }

    /// <summary>Host the match online on this port.</summary>
    public int? HostPort { get; init; }

    /// <summary>Join the match hosted at this address and port.</summary>
    public (string Address, int Port)? Join { get; init; }

    /// <summary>Reads the arguments; on a mistake returns null and says what is wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Later options overwrite earlier ones: --windowed --fullscreen ends up fullscreen, with
        // no error.
        var result = new CommandLine();
        error = null;
        // Cases that take a value advance i themselves, so each round starts at the next unread
        // argument, and a stray value ends in the default case as an unknown option.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    result = result with { ShowHelp = true };
                    break;
                case "--version":
                    result = result with { ShowVersion = true };
                    break;
                case "--write-icon":
                    // The order of the conditions matters: each TryValue moves i on, so the size
                    // is read and checked before the path. NumberStyles.None takes digits only,
                    // which refuses "+64" and "-16".
                    if (!TryValue(args, ref i, out var sizeText)
                        || !int.TryParse(sizeText, NumberStyles.None, CultureInfo.InvariantCulture, out int iconSize)
                        || iconSize is < GameIcon.SmallestSize or > GameIcon.LargestSize
                        || !TryValue(args, ref i, out var iconPath) || iconPath.Length == 0)
                    {
                        error = $"--write-icon needs a size from {GameIcon.SmallestSize} to {GameIcon.LargestSize} and the path of the PNG file to write.";
                        return null;
                    }
                    result = result with { WriteIcon = (iconSize, iconPath) };
                    break;
                case "--windowed":
                    result = result with { Fullscreen = false, ScreenModeChosen = true };
                    break;
                case "--fullscreen":
                    result = result with { Fullscreen = true, ScreenModeChosen = true };
                    break;
                case "--frames":
                    // A number too large for an int fails in TryParse and gets the same message as
                    // 0.
                    if (!TryValue(args, ref i, out var frames)
                        || !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count <= 0)
                    {
                        error = "--frames needs a whole number of frames above 0.";
                        return null;
                    }
                    result = result with { Frames = count };
                    break;
                case "--screenshot":
                    // TryValue accepts an empty argument, as a shell passes for "", so the length
                    // is checked here.
                    if (!TryValue(args, ref i, out var path) || path.Length == 0)
                    {
                        error = "--screenshot needs the path of the PNG file to write.";
                        return null;
                    }
                    result = result with { ScreenshotPath = path };
                    break;
                case "--record-sound":
                    if (!TryValue(args, ref i, out var sound) || sound.Length == 0)
                    {
                        error = "--record-sound needs the path of the WAV file to write.";
                        return null;
                    }
                    result = result with { SoundPath = sound };
                    break;
                case "--font":
                    if (!TryValue(args, ref i, out var font) || font.Length == 0)
                    {
                        error = "--font needs the path of a TTF or OTF file.";
                        return null;
                    }
                    result = result with { FontPath = font };
                    break;
                case "--match":
                    if (!TryValue(args, ref i, out var mode) || ParseMatch(mode) is not { } match)
                    {
                        error = "--match needs first-to:N, best-of:N, time:MINUTES (N and MINUTES whole numbers above 0) or endless.";
                        return null;
                    }
                    result = result with { Match = match };
                    break;
                case "--left" or "--right" or "--opponent":
                    // --opponent is put into the form of the other two by a prefix: "hard" becomes
                    // "computer:hard". So "--opponent human" is refused, as "computer:human" names
                    // no player.
                    bool opponent = arg == "--opponent";
                    if (!TryValue(args, ref i, out var player) || !TryParsePlayer(opponent ? "computer:" + player : player, out var seat))
                    {
                        error = opponent
                            ? "--opponent needs a level: easy, medium, hard or adaptive."
                            : $"{arg} needs human or computer:LEVEL (easy, medium, hard or adaptive).";
                        return null;
                    }
                    // --right and --opponent fill the same seat, and the later one wins. The seat
                    // is kept in Lineup, not in Match, because --match may not have been read yet.
                    result = result with { Lineup = arg == "--left" ? result.Lineup with { Left = seat } : result.Lineup with { Right = seat } };
                    break;
                case "--seed":
                    // Negative seeds are allowed: "-5" has a single dash, so TryValue doesn't take
                    // it for an option.
                    if (!TryValue(args, ref i, out var seedText) || !int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed needs a whole number.";
                        return null;
                    }
                    result = result with { Seed = seed };
                    break;
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--host":
                    int port = Network.NetProtocol.DefaultPort;
                    // The port is optional, so TryValue's failure can't be used as the error. With
                    // --host last or followed by another option, the default stays and i doesn't
                    // move; anything else is consumed and must be a port, so "--host abc" is a
                    // mistake.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) && !TryPort(args[++i], out port))
                    {
                        error = "--host takes a port from 1 to 65535, or none for 39111.";
                        return null;
                    }
                    result = result with { HostPort = port };
                    break;
                case "--join":
                    if (!TryValue(args, ref i, out var target) || ParseAddress(target) is not { } address)
                    {
                        error = "--join needs ADDRESS or ADDRESS:PORT (a port from 1 to 65535; [::1]:PORT for IPv6).";
                        return null;
                    }
                    result = result with { Join = address };
                    break;
                default:
                    // The argument is echoed to the user, so it goes through Printable first.
                    error = $"Unknown option '{Printable(arg)}'. Try --help.";
                    return null;
            }
        }
        if (result.Headless && result.Match is null && result.Join is null)
        {
            error = "--headless needs --match (or --join): it only plays a match.";
            return null;
        }
        // Match needs no test of its own: the check above has refused --headless with neither a
        // match nor a join, and this one refuses the join.
        if (result.SoundPath is not null && (!result.Headless || result.HostPort is not null || result.Join is not null))
        {
            error = "--record-sound needs --headless with --match: it renders a match played here on simulated time.";
            return null;
        }
        if (OnlineMistake(result) is { } mistake)
        {
            error = mistake;
            return null;
        }
        // For a join Match is null, the comparison is false, and no frame limit is asked for.
        if (result.Headless && result.Match?.Mode == MatchMode.Endless && result.Frames is null)
        {
            error = "--headless with an endless match needs --frames, or it would never end.";
            return null;
        }
        // Builds the settings anew with the seats, now that every option has been read. Without a
        // match, as with --join, the seats are found only in the record's own Lineup.
        return result.Match is { } chosen ? result with { Match = new MatchSettings(chosen.Mode, chosen.Value) { Lineup = result.Lineup } } : result;
    }

    /// <summary>A seat's player: a person (no level) or the computer at a level; false when the text names neither.</summary>
    private static bool TryParsePlayer(string text, out ComputerLevel? level)
    {
        // Null comes out both for "human" and for text that names nobody, so only the return value
        // tells them apart. The comparison is exact: "computer:Hard" is refused.
        level = text switch
        {
            "computer:easy" => ComputerLevel.Easy,
            "computer:medium" => ComputerLevel.Medium,
            "computer:hard" => ComputerLevel.Hard,
            "computer:adaptive" => ComputerLevel.Adaptive,
            _ => null,
        };
        return level is not null || text == "human";
    }

    /// <summary>
    /// The first arm that fits gives the message, so --host with --join is reported as that
    /// conflict even when --match is missing too. The seat arms notice only a computer, since a
    /// person is null like a seat not given.
    /// </summary>
    private static string? OnlineMistake(CommandLine line) => line switch
    {
        { HostPort: not null, Join: not null } => "--host and --join can't be used together.",
        { HostPort: not null, Match: null } => "--host needs --match: the host chooses the match.",
        { HostPort: not null, Lineup.Right: not null } => "--host plays the left mallet: the joiner chooses who plays the right one.",
        { Join: not null, Match: not null } => "--join plays the host's match: leave out --match.",
        { Join: not null, Lineup.Left: not null } => "--join plays the right mallet: use --right or --opponent.",
        _ => null,
    };

    private static bool TryPort(string text, out int port) => Network.NetAddress.TryPort(text, out port);

    /// <summary>
    /// Someone else's text made safe to print on a line: control and formatting characters (a
    /// right-to-left override, say) escaped as \uXXXX, and cut to about 80 characters.
    /// </summary>
    internal static string Printable(string text)
    {
        const int Most = 80;
        var line = new System.Text.StringBuilder();
        foreach (char c in text)
        {
            // Counts what has been written, escapes included, and only when another character is
            // waiting: a text of exactly 80 plain characters comes back whole. An escape begun at
            // 79 runs on to 85, before the dots.
            if (line.Length >= Most)
            {
                return line.Append("...").ToString();
            }
            var category = char.GetUnicodeCategory(c);
            bool hidden = char.IsControl(c) || category is System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator
                or System.Globalization.UnicodeCategory.Surrogate or System.Globalization.UnicodeCategory.PrivateUse;
            if (hidden)
            {
                line.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
            else
            {
                line.Append(c);
            }
        }
        return line.ToString();
    }

    /// <summary>
    /// Turns the bool and two out values into one nullable pair, so that Parse can test and name it
    /// in a single pattern.
    /// </summary>
    private static (string Address, int Port)? ParseAddress(string text) =>
        Network.NetAddress.TryParse(text, out string address, out int port) ? (address, port) : null;

    /// <summary>
    /// Reads "first-to:7" as HighScore with the value 7, and returns null for anything it can't
    /// read. Only "endless" goes without a colon, so "endless:5" is refused.
    /// </summary>
    private static MatchSettings? ParseMatch(string text)
    {
        if (text == "endless")
        {
            return new MatchSettings(MatchMode.Endless);
        }
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        // Everything after the first colon must be digits: "time:", "time:1:30" and "time:-5" all
        // fail, and 0 is refused separately.
        if (colon < 0 || !uint.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out uint value) || value == 0)
        {
            return null;
        }
        MatchMode? mode = text[..colon] switch
        {
            "first-to" => MatchMode.HighScore,
            "best-of" => MatchMode.BestOfScore,
            "time" => MatchMode.Time,
            _ => null,
        };
        // The number is read before the name is judged, so an unknown mode with a good number gets
        // as far as this and becomes null here.
        return mode is { } m ? new MatchSettings(m, value) : null;
    }

    /// <summary>
    /// Takes the next argument as the value and leaves i on it, so the loop's own step goes past
    /// it. An argument starting with "--" counts as the next option: "--screenshot --headless" has
    /// no value. On failure i stays put and value is empty, not null.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i];
            return true;
        }
        value = "";
        return false;
    }
}
