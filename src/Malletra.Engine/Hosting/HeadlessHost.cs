namespace Malletra.Engine.Hosting;

/// <summary>
/// A host without a window, driven by a manual clock: the caller says how long each frame lasts,
/// and the game runs deterministically as fast as the machine allows.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    public HeadlessHost(HostOptions? options = null)
    {
        Host = new GameHost((options ?? new HostOptions()) with { RandomSeed = options?.RandomSeed ?? 1234 });
    }

    public GameHost Host { get; }

    /// <summary>Runs one frame of <paramref name="seconds"/>.</summary>
    public void Step(double seconds = DefaultFrameSeconds) => Host.RunFrame(TimeSpan.FromTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond)));

    public void StepFrames(int frames, double seconds = DefaultFrameSeconds)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(seconds);
        }
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until at least <paramref name="seconds"/> have passed.</summary>
    public void RunFor(double seconds, double frameSeconds = DefaultFrameSeconds)
    {
        long frames = (long)Math.Ceiling(Math.Round(seconds / frameSeconds, 6));
        for (long i = 0; i < frames; i++)
        {
            Step(frameSeconds);
        }
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, double frameSeconds = DefaultFrameSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        double elapsed = 0;
        while (!condition())
        {
            if (elapsed >= maxSeconds)
            {
                return false;
            }
            Step(frameSeconds);
            elapsed += frameSeconds;
        }
        return true;
    }

    /// <summary>Starts an operation on the frame loop and hands back its task.</summary>
    public Task Start(Func<Task> operation) => Host.Invoke(operation);

    public Task<T> Start<T>(Func<Task<T>> operation) => Host.Invoke(operation);

    public void Dispose() => Host.Dispose();
}
