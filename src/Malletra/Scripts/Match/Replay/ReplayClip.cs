namespace Malletra.Match.Replay;

/// <summary>
/// The moments around one goal, copied out of the ring so they outlive its few seconds: the
/// celebration, a pause or the end popup may come long after the ring has moved on.
/// </summary>
internal sealed class ReplayClip
{
    private readonly ReplayFrame[] _frames;
    private readonly ReplayMark[] _marks;

    public ReplayClip(int frameCapacity, int markCapacity)
    {
        _frames = new ReplayFrame[frameCapacity];
        _marks = new ReplayMark[markCapacity];
    }

    public int FrameCount { get; private set; }

    public int MarkCount { get; private set; }

    /// <summary>The goal's own moment.</summary>
    public double GoalTime { get; private set; }

    public double Start => FrameCount > 0 ? _frames[0].Time : 0.0;

    public double End => FrameCount > 0 ? _frames[FrameCount - 1].Time : 0.0;

    public ref readonly ReplayFrame Frame(int index) => ref _frames[index];

    public ref readonly ReplayMark Mark(int index) => ref _marks[index];

    /// <summary>Copies what the ring holds from <paramref name="from"/> to <paramref name="to"/>, as much as fits.</summary>
    public void Take(ReplayRing ring, double goal, double from, double to)
    {
        GoalTime = goal;
        FrameCount = 0;
        MarkCount = 0;
        for (int i = 0; i < ring.FrameCount && FrameCount < _frames.Length; i++)
        {
            ref readonly var frame = ref ring.Frame(i);
            if (frame.Time >= from && frame.Time <= to)
            {
                _frames[FrameCount++] = frame;
            }
        }
        for (int i = 0; i < ring.MarkCount && MarkCount < _marks.Length; i++)
        {
            ref readonly var mark = ref ring.Mark(i);
            if (mark.Time >= from && mark.Time <= to)
            {
                _marks[MarkCount++] = mark;
            }
        }
    }
}
