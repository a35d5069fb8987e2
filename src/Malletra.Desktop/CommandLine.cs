using System.Globalization;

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
        """;

    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    public bool Fullscreen { get; init; }

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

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
                default:
                    error = $"Unknown option '{arg}'. Try --help.";
                    return null;
            }
        }
        return result;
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
