namespace Malletra.Engine.Tasks;

/// <summary>Which clock a delay counts on.</summary>
public enum DelayClock
{
    /// <summary>Game time: slowed or stopped by the time scale.</summary>
    Scaled = 0,

    /// <summary>Real time: the time scale does not touch it.</summary>
    Realtime = 1,
}
