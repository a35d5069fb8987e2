namespace Malletra.Engine.Hosting;

public sealed record HostOptions
{
    /// <summary>Fixed physics steps per second of game time.</summary>
    public int FixedStepRate { get; init; } = 120;

    /// <summary>The most game time one frame may advance: a stall longer than this is cut short.</summary>
    public float MaximumDeltaTime { get; init; } = 0.25f;

    /// <summary>Seed of the host's random generator; null picks one at random.</summary>
    public int? RandomSeed { get; init; }

    public string Version { get; init; } = "";

    public int LogCapacity { get; init; } = 10_000;

    /// <summary>The settings file; null keeps settings in memory only.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>The disk the settings store writes to; tests put faults in it.</summary>
    internal Malletra.Engine.Settings.SettingsFileSystem? SettingsFiles { get; init; }

    /// <summary>Opens web addresses for the game; null means the platform has no browser.</summary>
    public Malletra.Engine.Platform.IUrlOpener? UrlOpener { get; init; }
}
