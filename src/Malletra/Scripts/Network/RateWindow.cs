namespace Malletra.Network;

/// <summary>Lets through at most a given number of things in each second of real time; the rest are refused.</summary>
internal struct RateWindow
{
    private double _start;
    private int _count;

    /// <summary>Starts a fresh second at <paramref name="now"/>, nothing taken yet.</summary>
    public void Restart(double now)
    {
        _start = now;
        _count = 0;
    }

    /// <summary>True while fewer than <paramref name="perSecond"/> were taken in the current second.</summary>
    public bool Take(double now, int perSecond)
    {
        if (now - _start >= 1.0)
        {
            Restart(now);
        }
        return ++_count <= perSecond;
    }
}
