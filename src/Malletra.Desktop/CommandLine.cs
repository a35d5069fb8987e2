using System.Globalization;
using Malletra.Match;

namespace Malletra.Desktop;

/// <summary>The executable's options, read from its arguments.</summary>
internal sealed record CommandLine
{
    public const string Usage = """
        Usage: Malletra.Desktop [options]

          --help               show this help and exit
          --version            print the version and exit
          --windowed           start in a window (the default)
          --fullscreen         start fullscreen (F11 toggles)
          --frames N           quit after N frames
          --screenshot FILE    write the last frame to FILE as PNG
          --match MODE         start straight into a match: first-to:N, best-of:N,
                               time:MINUTES or endless
          --font FILE          draw text with this TTF or OTF font

        In the window, F12 writes a numbered screenshot next to the log file.
        """;

    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    public bool Fullscreen { get; init; }

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? FontPath { get; init; }

    /// <summary>A match to start at once, as if started from the play screen.</summary>
    public MatchSettings? Match { get; init; }

    /// <summary>Reads the arguments; on a mistake returns null and says what is wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = new CommandLine();
        error = null;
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
                case "--windowed":
                    result = result with { Fullscreen = false };
                    break;
                case "--fullscreen":
                    result = result with { Fullscreen = true };
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, out var frames)
                        || !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count <= 0)
                    {
                        error = "--frames needs a whole number of frames above 0.";
                        return null;
                    }
                    result = result with { Frames = count };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var path) || path.Length == 0)
                    {
                        error = "--screenshot needs the path of the PNG file to write.";
                        return null;
                    }
                    result = result with { ScreenshotPath = path };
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
                default:
                    error = $"Unknown option '{arg}'. Try --help.";
                    return null;
            }
        }
        return result;
    }

    private static MatchSettings? ParseMatch(string text)
    {
        if (text == "endless")
        {
            return new MatchSettings(MatchMode.Endless);
        }
        int colon = text.IndexOf(':', StringComparison.Ordinal);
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
        return mode is { } m ? new MatchSettings(m, value) : null;
    }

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
