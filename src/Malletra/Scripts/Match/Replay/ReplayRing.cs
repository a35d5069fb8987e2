namespace Malletra.Match.Replay;

/// <summary>
/// The last few seconds of samples and marks in arrays sized once: each new one overwrites the
/// oldest, so keeping them costs nothing while the match plays.
/// </summary>
internal sealed class ReplayRing
{
    private readonly ReplayFrame[] _frames;
    private readonly ReplayMark[] _marks;
    private int _frameStart;
    private int _markStart;

    public ReplayRing(double seconds, double step, int markCapacity)
    {
        if (!(seconds > 0.0) || !(step > 0.0) || markCapacity <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A ring needs a positive length, step and mark room.");
        }
        Seconds = seconds;
        Step = step;
        _frames = new ReplayFrame[(int)Math.Round(seconds / step)];
        _marks = new ReplayMark[markCapacity];
    }

    /// <summary>How much game time the ring looks back.</summary>
    public double Seconds { get; }

    /// <summary>Game time between two samples.</summary>
    public double Step { get; }

    public int FrameCapacity => _frames.Length;

    public int FrameCount { get; private set; }

    public int MarkCount { get; private set; }

    /// <summary>The <paramref name="index"/>th sample kept, the oldest first.</summary>
    public ref readonly ReplayFrame Frame(int index) => ref _frames[(_frameStart + index) % _frames.Length];

    /// <summary>The <paramref name="index"/>th mark kept, the oldest first.</summary>
    public ref readonly ReplayMark Mark(int index) => ref _marks[(_markStart + index) % _marks.Length];

    /// <summary>The moment of the newest mark of that kind at or before <paramref name="time"/>, while the ring still holds one.</summary>
    public double? LastMark(ReplayMarkKind kind, double time)
    {
        for (int i = MarkCount - 1; i >= 0; i--)
        {
            ref readonly var mark = ref Mark(i);
            if (mark.Kind == kind && mark.Time <= time)
            {
                return mark.Time;
            }
        }
        return null;
    }

    public void Add(in ReplayFrame frame)
    {
        if (FrameCount == _frames.Length)
        {
            _frames[_frameStart] = frame;
            _frameStart = (_frameStart + 1) % _frames.Length;
        }
        else
        {
            _frames[(_frameStart + FrameCount) % _frames.Length] = frame;
            FrameCount++;
        }
        Forget(frame.Time - Seconds);
    }

    public void Add(in ReplayMark mark)
    {
        if (MarkCount == _marks.Length)
        {
            _marks[_markStart] = mark;
            _markStart = (_markStart + 1) % _marks.Length;
        }
        else
        {
            _marks[(_markStart + MarkCount) % _marks.Length] = mark;
            MarkCount++;
        }
    }

    public void Clear()
    {
        (_frameStart, FrameCount, _markStart, MarkCount) = (0, 0, 0, 0);
    }

    // Marks older than the ring's reach go with the samples of their moment.
    private void Forget(double before)
    {
        while (MarkCount > 0 && _marks[_markStart].Time <= before)
        {
            _markStart = (_markStart + 1) % _marks.Length;
            MarkCount--;
        }
    }
}
