namespace Malletra.Engine.Audio.Mixing;

/// <summary>The minimum of the last N values pushed, in constant time per value (a monotonic queue in fixed rings).</summary>
internal sealed class SlidingMinimum
{
    private readonly int _window;
    private readonly float[] _values;
    private readonly long[] _indices;
    private int _head;
    private int _count;
    private long _pushed;

    public SlidingMinimum(int window)
    {
        _window = window;
        _values = new float[window];
        _indices = new long[window];
    }

    public float Push(float value)
    {
        // Older values no smaller than the new one can never be the minimum again.
        while (_count > 0 && _values[(_head + _count - 1) % _window] >= value)
        {
            _count--;
        }
        if (_count > 0 && _indices[_head] <= _pushed - _window)
        {
            _head = (_head + 1) % _window;
            _count--;
        }
        int tail = (_head + _count) % _window;
        _values[tail] = value;
        _indices[tail] = _pushed;
        _count++;
        _pushed++;
        return _values[_head];
    }
}
