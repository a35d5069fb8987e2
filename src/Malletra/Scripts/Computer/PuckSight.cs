using System.Numerics;

namespace Malletra.Computer;

/// <summary>
/// What the computer has seen of the puck: where it was, frame by frame, in a ring of past
/// sightings. It judges the puck's motion from two sightings in a row, as an eye does, and recalls
/// the puck as it was a reaction time ago.
/// </summary>
public sealed class PuckSight
{
    private const int Capacity = 128;

    private readonly double[] _times = new double[Capacity];
    private readonly Vector2[] _positions = new Vector2[Capacity];
    private int _newest = -1;
    private int _count;

    /// <summary>Forgets everything seen: the puck was placed anew, it did not move there.</summary>
    public void Clear()
    {
        _newest = -1;
        _count = 0;
    }

    public void See(double time, Vector2 position)
    {
        if (_count > 0 && time <= _times[_newest])
        {
            _positions[_newest] = position;
            return;
        }
        _newest = (_newest + 1) % Capacity;
        _times[_newest] = time;
        _positions[_newest] = position;
        _count = Math.Min(_count + 1, Capacity);
    }

    /// <summary>The newest sighting no later than <paramref name="time"/>, with the motion judged from the one before it.</summary>
    public bool Recall(double time, out Vector2 position, out Vector2 velocity, out double seenAt)
    {
        position = default;
        velocity = default;
        seenAt = 0;
        if (_count == 0)
        {
            return false;
        }
        int back = 0;
        int index = _newest;
        // The oldest sighting stands in when the reaction time reaches further back than the ring.
        while (back + 1 < _count && _times[index] > time)
        {
            back++;
            index = (index - 1 + Capacity) % Capacity;
        }
        position = _positions[index];
        seenAt = _times[index];
        if (back + 1 < _count)
        {
            int before = (index - 1 + Capacity) % Capacity;
            double dt = _times[index] - _times[before];
            if (dt > 0)
            {
                velocity = (position - _positions[before]) / (float)dt;
            }
        }
        return true;
    }
}
