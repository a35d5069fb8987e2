namespace Malletra.Engine.Input;

/// <summary>
/// Keyboard state of the current frame. Backends and tests queue events between frames; the host
/// applies them in the input phase, so every hook of one frame sees the same presses.
/// </summary>
public sealed class InputState
{
    private readonly object _gate = new();
    private readonly List<(Key Key, bool Down)> _queued = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();

    /// <summary>Whether the key is held in this frame.</summary>
    public bool IsKeyDown(Key key) => _down.Contains(key);

    /// <summary>Whether the key went down in this frame.</summary>
    public bool WasKeyPressed(Key key) => _pressed.Contains(key);

    public bool WasKeyReleased(Key key) => _released.Contains(key);

    /// <summary>Queues a key going down; safe from any thread.</summary>
    public void QueueKeyDown(Key key)
    {
        lock (_gate)
        {
            _queued.Add((key, true));
        }
    }

    public void QueueKeyUp(Key key)
    {
        lock (_gate)
        {
            _queued.Add((key, false));
        }
    }

    /// <summary>A press that is released again in the next frame, like a short tap on a key.</summary>
    public void QueueKeyTap(Key key)
    {
        lock (_gate)
        {
            _queued.Add((key, true));
            _queued.Add((key, false));
        }
    }

    internal void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        lock (_gate)
        {
            int applied = 0;
            foreach (var (key, down) in _queued)
            {
                // A release of a key pressed in this same frame waits for the next frame, so the press is seen.
                if (!down && _pressed.Contains(key))
                {
                    break;
                }
                if (down)
                {
                    if (_down.Add(key))
                    {
                        _pressed.Add(key);
                    }
                }
                else if (_down.Remove(key))
                {
                    _released.Add(key);
                }
                applied++;
            }
            _queued.RemoveRange(0, applied);
        }
    }
}
