using System.Collections;

namespace Malletra.Engine.Audio;

/// <summary>
/// The one-shots a source was asked for and the backend has not taken yet: a fixed ring that keeps
/// the latest <see cref="Capacity"/>, so a source with no backend to drain it never grows.
/// Enumerates the clips, oldest first.
/// </summary>
public sealed class OneShotQueue : IReadOnlyCollection<AudioClip>
{
    public const int Capacity = 16;

    private readonly OneShot[] _ring = new OneShot[Capacity];
    private int _head;

    public int Count { get; private set; }

    /// <summary>Takes the oldest one-shot, with its gain, pitch and pan.</summary>
    public bool TryTake(out OneShot shot)
    {
        if (Count == 0)
        {
            shot = default;
            return false;
        }
        shot = _ring[_head];
        _ring[_head] = default;
        _head = (_head + 1) % Capacity;
        Count--;
        return true;
    }

    /// <summary>Takes the oldest clip, as a queue of clips would; its gain, pitch and pan are dropped.</summary>
    public bool TryDequeue(out AudioClip clip)
    {
        bool taken = TryTake(out OneShot shot);
        clip = shot.Clip;
        return taken;
    }

    public void Clear()
    {
        while (TryTake(out _))
        {
        }
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<AudioClip> IEnumerable<AudioClip>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void Enqueue(OneShot shot)
    {
        if (Count == Capacity)
        {
            TryTake(out _);
        }
        _ring[(_head + Count) % Capacity] = shot;
        Count++;
    }

    public struct Enumerator : IEnumerator<AudioClip>
    {
        private readonly OneShotQueue _queue;
        private int _index;

        internal Enumerator(OneShotQueue queue)
        {
            _queue = queue;
            _index = -1;
        }

        public readonly AudioClip Current => _queue._ring[(_queue._head + _index) % Capacity].Clip;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _queue.Count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
