using System.Runtime.CompilerServices;
using Malletra.Engine.Audio.Synthesis;

namespace Malletra.Sounds;

/// <summary>
/// A value that drifts smoothly between random targets, about <c>rate</c> of them a second: surges,
/// flutter, jitter. Read it once a sample, or once a block of samples when it moves slowly.
/// </summary>
internal struct Wander
{
    private readonly Noise _noise;
    private readonly float _min;
    private readonly float _max;
    private readonly int _segment;
    private float _from;
    private float _to;
    private int _position;

    public Wander(Noise noise, float min, float max, float rate, int readsPerSecond = Pcm.SampleRate)
    {
        _noise = noise;
        _min = min;
        _max = max;
        _segment = Math.Max(1, (int)(readsPerSecond / rate));
        _from = noise.Range(min, max);
        _to = noise.Range(min, max);
        // Start part-way into a segment, so wanders made together do not turn together.
        _position = (int)(noise.NextFloat() * _segment);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        if (_position == _segment)
        {
            _position = 0;
            _from = _to;
            _to = _noise.Range(_min, _max);
        }
        float t = _position++ / (float)_segment;
        t = t * t * (3f - 2f * t);
        return _from + (_to - _from) * t;
    }
}
