/*
 * Turns raylib's polled state into input events by comparing it with what the previous read saw.
 * The window loop calls Read once a frame, before the host runs its frame. Keys and text come from
 * raylib's queues, while key releases, mouse and touches come from differences against remembered
 * state. Losing focus clears that state, and gamepads are passed on as stick positions and menu
 * key taps.
 */
using System.Numerics;
using Malletra.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Malletra.Engine.Raylib;

/// <summary>Reads the platform's keyboard, mouse, touch and gamepads into the host's input queue.</summary>
internal sealed class DesktopInput
{
    // A pad's buttons work the menus as their keys would: taps, which steer no mallet.
    private static readonly (GamepadButton Button, Key Key)[] PadMenuKeys =
    [
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightFaceDown, Key.Enter),
        (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.Pause),
    ];

    private readonly InputState _input;
    /// <summary>
    /// Fingers now down, by raylib's touch id, each with its last reported position.
    /// </summary>
    private readonly Dictionary<int, Vector2> _touches = new();
    /// <summary>
    /// Scratch list for ReadTouches, kept so that a read needn't allocate a new one.
    /// </summary>
    private readonly List<int> _lifted = new();
    /// <summary>
    /// NaN equals nothing, so the first read always queues a move to the real position.
    /// </summary>
    private Vector2 _mouse = new(float.NaN);
    private bool _mouseDown;
    private bool _focused = true;

    public DesktopInput(InputState input)
    {
        _input = input;
    }

    /// <summary>
    /// Whether F12 went down since the last read. Taken from the key-pressed queue: raylib's own
    /// capture is kept off by holding F12 down in its key state, so IsKeyPressed never sees it.
    /// </summary>
    public bool SnapshotPressed { get; private set; }

    /// <summary>
    /// The order matters: keys are read before the focus check, so a press made just before focus
    /// went is released with the rest, and the mouse before the touches, which are compared with
    /// its fresh position and button.
    /// </summary>
    public void Read()
    {
        SnapshotPressed = false;
        ReadKeys();
        ReadText();
        bool focused = IsWindowFocused();
        // Only the change from focused to unfocused lifts, not every unfocused frame.
        if (!focused && _focused)
        {
            LiftEverything();
        }
        _focused = focused;
        ReadMouse();
        ReadTouches();
        ReadGamepads();
    }

    /// <summary>A window that loses focus never hears the release: end every press now.</summary>
    private void LiftEverything()
    {
        _input.ReleaseAll();
        // Forgotten without queuing, so the next reads send no Up of their own for these presses;
        // a finger still down then counts as a new one.
        _mouseDown = false;
        _touches.Clear();
    }

    private void ReadKeys()
    {
        // Drain the queue until it returns 0, so several presses within one frame all arrive.
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            if (code == (int)KeyboardKey.F12)
            {
                SnapshotPressed = true;
                continue;
            }
            var key = KeyMap.ToEngine((KeyboardKey)code);
            if (key != Key.None)
            {
                _input.QueueKeyDown(key);
            }
        }
        // Releases have no queue here: a key the engine holds down but raylib reports as up gets
        // its key-up now.
        foreach (var (raylib, engine) in KeyMap.All)
        {
            if (_input.IsKeyDown(engine) && IsKeyUp(raylib))
            {
                _input.QueueKeyUp(engine);
            }
        }
    }

    private void ReadText()
    {
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            // One char holds no more than 0xFFFF; the cast would cut 0x1F600 to 0xF600, another
            // character.
            if (c < 0x10000)
            {
                _input.QueueText(((char)c).ToString());
            }
        }
    }

    private void ReadMouse()
    {
        var position = GetMousePosition();
        bool down = IsMouseButtonDown(MouseButton.Left);
        if (position != _mouse)
        {
            _mouse = position;
            _input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Move, position));
        }
        // Queued after the move, so a press lands where the pointer already is.
        if (down != _mouseDown)
        {
            _mouseDown = down;
            _input.QueuePointer(new PointerEvent(PointerIds.Mouse, down ? PointerEventKind.Down : PointerEventKind.Up, position));
        }
    }

    private void ReadTouches()
    {
        int count = GetTouchPointCount();
        // The desktop platform reports the pressed mouse as touch point 0: that is the mouse, not a finger.
        if (count == 1 && _mouseDown && Vector2.Distance(GetTouchPosition(0), _mouse) < 1f)
        {
            count = 0;
        }
        // Assume every known finger has lifted, then strike out those still reported. With 3 and 5
        // known and 5 and 7 reported, 7 goes down, 5 moves if its position changed, and 3 goes up.
        _lifted.Clear();
        foreach (var id in _touches.Keys)
        {
            _lifted.Add(id);
        }
        for (int i = 0; i < count; i++)
        {
            int id = GetTouchPointId(i);
            var position = GetTouchPosition(i);
            _lifted.Remove(id);
            if (!_touches.TryGetValue(id, out var last))
            {
                _input.QueuePointer(new PointerEvent(PointerIds.FirstTouch + id, PointerEventKind.Down, position));
            }
            else if (last != position)
            {
                _input.QueuePointer(new PointerEvent(PointerIds.FirstTouch + id, PointerEventKind.Move, position));
            }
            _touches[id] = position;
        }
        foreach (var id in _lifted)
        {
            // A lifted finger is no longer reported, so its Up carries the last known position.
            _input.QueuePointer(new PointerEvent(PointerIds.FirstTouch + id, PointerEventKind.Up, _touches[id]));
            _touches.Remove(id);
        }
    }

    private void ReadGamepads()
    {
        for (int pad = 0; pad < 2; pad++)
        {
            // raylib's stick Y grows downwards; negating it makes up positive. A missing pad reads
            // as centred, so unplugging one doesn't leave its stick pushed.
            var stick = IsGamepadAvailable(pad)
                ? new Vector2(GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(pad, GamepadAxis.LeftY))
                : Vector2.Zero;
            _input.SetGamepadStick(pad, stick);
            if (IsGamepadAvailable(pad))
            {
                foreach (var (button, key) in PadMenuKeys)
                {
                    // True only in the frame the button goes down, so holding it gives one tap.
                    if (IsGamepadButtonPressed(pad, button))
                    {
                        _input.QueueKeyTap(key);
                    }
                }
            }
        }
    }
}
