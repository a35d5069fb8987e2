namespace Malletra.Engine.Platform;

/// <summary>What the game asks of the application around it: version, frame rate, back key policy, quitting.</summary>
public sealed class ApplicationServices
{
    internal ApplicationServices(string version)
    {
        Version = version;
    }

    public string Version { get; }

    /// <summary>Frames per second the backend paces to; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>When on, the back key asks the application to quit.</summary>
    public bool BackButtonLeavesApplication { get; set; }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
