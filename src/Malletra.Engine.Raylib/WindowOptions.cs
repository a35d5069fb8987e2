namespace Malletra.Engine.Raylib;

/// <summary>How the desktop window starts and, for automation, when it stops.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Malletra";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>True or false as the command line asks; null opens the window as it was when the game last quit.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>Where the window's size, position and fullscreen flag are kept between runs; null keeps nothing.</summary>
    public string? WindowStatePath { get; init; }

    /// <summary>Quit after this many frames; null runs until the player quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Where to write the last presented frame as PNG.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where F12 writes numbered screenshots; null leaves F12 alone.</summary>
    public string? SnapshotFolder { get; init; }

    /// <summary>A TTF or OTF file to draw text with instead of the system's sans-serif font.</summary>
    public string? FontPath { get; init; }

    /// <summary>Draws the window's icon as RGBA pixels at a square size; null leaves the system's icon.</summary>
    public Func<int, byte[]>? Icon { get; init; }
}
