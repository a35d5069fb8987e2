namespace Malletra.Engine.Timing;

/// <summary>
/// The clocks of one host. Values are frozen for the length of a frame, so everything that runs in
/// one frame reads the same time. Time is kept in integer ticks so that a manual clock is exact.
/// </summary>
public sealed class GameClock
{
    public const long TicksPerSecond = TimeSpan.TicksPerSecond;

    private float _timeScale = 1f;
    private long _fixedStepsDone;

    internal GameClock(int fixedStepRate, float maximumDeltaTime)
    {
        if (fixedStepRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(fixedStepRate), fixedStepRate, "The fixed step rate must be positive.");
        }
        if (!(maximumDeltaTime > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(maximumDeltaTime), maximumDeltaTime, "The maximum delta time must be positive.");
        }
        FixedStepRate = fixedStepRate;
        MaximumDeltaTime = maximumDeltaTime;
    }

    /// <summary>Scaled game time in seconds since the host started, as of this frame.</summary>
    public double Time => ScaledTicks / (double)TicksPerSecond;

    /// <summary>Scaled seconds between the previous frame and this one.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the host started, as of this frame; the time scale does not touch it.</summary>
    public double UnscaledTime => UnscaledTicks / (double)TicksPerSecond;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Number of frames started so far; the first frame is frame 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Fixed physics steps per second of game time.</summary>
    public int FixedStepRate { get; }

    public float FixedDeltaTime => 1f / FixedStepRate;

    /// <summary>The most game time a single frame may advance; a longer stall is cut to this.</summary>
    public float MaximumDeltaTime { get; }

    /// <summary>Multiplies the game clock from the next frame on; 0 stops it.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsPositiveInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            }
            _timeScale = value;
        }
    }

    /// <summary>Scaled game time in ticks of <see cref="TicksPerSecond"/>: exact, for clocks that must not drift.</summary>
    public long ScaledTicks { get; private set; }

    internal long UnscaledTicks { get; private set; }

    /// <summary>True when the last frame's real delta was cut to the maximum.</summary>
    internal bool LastFrameClamped { get; private set; }

    /// <summary>Starts a frame and returns how many fixed steps it must run.</summary>
    internal int Advance(long realDeltaTicks)
    {
        if (realDeltaTicks < 0)
        {
            realDeltaTicks = 0;
        }
        FrameCount++;
        UnscaledTicks += realDeltaTicks;
        UnscaledDeltaTime = (float)(realDeltaTicks / (double)TicksPerSecond);

        long maxTicks = (long)Math.Round(MaximumDeltaTime * (double)TicksPerSecond);
        LastFrameClamped = realDeltaTicks > maxTicks;
        long gameTicks = LastFrameClamped ? maxTicks : realDeltaTicks;
        long scaledTicks = _timeScale == 1f ? gameTicks : (long)Math.Round(gameTicks * (double)_timeScale);
        ScaledTicks += scaledTicks;
        DeltaTime = (float)(scaledTicks / (double)TicksPerSecond);

        // Counting steps from the total keeps the fixed rate exact over hours of play.
        long target = (long)(ScaledTicks * (Int128)FixedStepRate / TicksPerSecond);
        int steps = (int)(target - _fixedStepsDone);
        _fixedStepsDone = target;
        return steps;
    }
}
