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
    private readonly List<PointerEvent> _queuedPointers = new();
    private readonly List<PointerEvent> _pointers = new();
    private readonly Dictionary<int, System.Numerics.Vector2> _pointerDown = new();
    private readonly System.Text.StringBuilder _queuedText = new();
    private string _text = "";

    /// <summary>Pointer events of this frame, in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _pointers;

    private readonly System.Numerics.Vector2[] _sticks = new System.Numerics.Vector2[4];

    /// <summary>The left stick of gamepad <paramref name="pad"/>, each axis from -1 to 1 with y up; zero when absent.</summary>
    public System.Numerics.Vector2 GetGamepadStick(int pad) => (uint)pad < _sticks.Length ? _sticks[pad] : default;

    /// <summary>The backend's reading of a gamepad's left stick for this frame.</summary>
    public void SetGamepadStick(int pad, System.Numerics.Vector2 value)
    {
        if ((uint)pad < _sticks.Length)
        {
            _sticks[pad] = value;
        }
    }

    /// <summary>Where the mouse was last seen, pressed or not; null before it was ever seen.</summary>
    public System.Numerics.Vector2? MousePosition { get; private set; }

    /// <summary>Text typed in this frame (printable characters only).</summary>
    public string TypedText => _text;

    internal int HeldPointerCount => _pointerDown.Count;

    internal int KeysDownCount => _down.Count;

    /// <summary>Whether this pointer is held down, and where.</summary>
    public bool TryGetPointer(int pointerId, out System.Numerics.Vector2 position) => _pointerDown.TryGetValue(pointerId, out position);

    public void QueuePointer(PointerEvent pointer)
    {
        lock (_gate)
        {
            _queuedPointers.Add(pointer);
        }
    }

    /// <summary>Queues typed text; control characters are dropped here, so no widget ever sees them.</summary>
    public void QueueText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (_gate)
        {
            foreach (char c in text)
            {
                if (!char.IsControl(c))
                {
                    _queuedText.Append(c);
                }
            }
        }
    }

    /// <summary>
    /// The window lost the focus and will never hear the releases: every key and pointer that is held,
    /// or queued to be, goes up in the next frame (a press still queued is seen for its one frame
    /// first), so no drag and no key stays stuck. Safe from any thread.
    /// </summary>
    public void ReleaseAll()
    {
        lock (_gate)
        {
            var pointers = new Dictionary<int, System.Numerics.Vector2>(_pointerDown);
            foreach (var pointer in _queuedPointers)
            {
                if (pointer.Kind == PointerEventKind.Up)
                {
                    pointers.Remove(pointer.PointerId);
                }
                else if (pointer.Kind == PointerEventKind.Down || pointers.ContainsKey(pointer.PointerId))
                {
                    pointers[pointer.PointerId] = pointer.Position;
                }
            }
            foreach (var (id, position) in pointers)
            {
                _queuedPointers.Add(new PointerEvent(id, PointerEventKind.Up, position));
            }

            var keys = new HashSet<Key>(_down);
            foreach (var (key, down) in _queued)
            {
                if (down)
                {
                    keys.Add(key);
                }
                else
                {
                    keys.Remove(key);
                }
            }
            foreach (var key in keys)
            {
                _queued.Add((key, false));
            }
        }
    }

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
        _pointers.Clear();
        lock (_gate)
        {
            foreach (var pointer in _queuedPointers)
            {
                _pointers.Add(pointer);
                if (pointer.PointerId == PointerIds.Mouse)
                {
                    MousePosition = pointer.Position;
                }
                if (pointer.Kind == PointerEventKind.Up)
                {
                    _pointerDown.Remove(pointer.PointerId);
                }
                else if (pointer.Kind == PointerEventKind.Down || _pointerDown.ContainsKey(pointer.PointerId))
                {
                    _pointerDown[pointer.PointerId] = pointer.Position;
                }
            }
            _queuedPointers.Clear();
            _text = _queuedText.Length == 0 ? "" : _queuedText.ToString();
            _queuedText.Clear();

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
