using System.Numerics;
using Malletra.Engine.Objects;

namespace Malletra.Engine.Input;

/// <summary>
/// Lets keys or a gamepad stick steer an object through the same pointer events a finger makes: a
/// press starts a pointer on the object, held keys drag it, and a pause lifts it again, so the next
/// press starts from wherever the object is then.
/// </summary>
public sealed class VirtualPointer : Component
{
    private const float IdleSecondsBeforeLift = 0.2f;
    private const float StickDeadZone = 0.2f;

    private bool _down;
    private Vector2 _position;
    private float _idle;

    public int PointerId { get; set; } = PointerIds.FirstVirtual;

    public Key Up { get; set; } = Key.W;

    public Key Down { get; set; } = Key.S;

    public Key Left { get; set; } = Key.A;

    public Key Right { get; set; } = Key.D;

    /// <summary>The gamepad whose left stick also steers; -1 for none.</summary>
    public int Gamepad { get; set; } = -1;

    /// <summary>Speed of the pointer in world units per second.</summary>
    public float Speed { get; set; } = 12f;

    /// <summary>The object whose position a new press starts from; its own object when unset.</summary>
    public Transform? Target { get; set; }

    protected override void OnUpdate()
    {
        var camera = Host.Rendering.MainCamera;
        if (camera is null)
        {
            return;
        }
        var direction = ReadDirection();
        if (direction == Vector2.Zero)
        {
            _idle += Host.Time.UnscaledDeltaTime;
            if (_down && _idle >= IdleSecondsBeforeLift)
            {
                Host.Input.QueuePointer(new PointerEvent(PointerId, PointerEventKind.Up, _position));
                _down = false;
            }
            return;
        }
        _idle = 0f;
        if (!_down)
        {
            var start = (Target ?? Transform).Position;
            _position = camera.WorldToScreen(new Vector2(start.X, start.Y));
            Host.Input.QueuePointer(new PointerEvent(PointerId, PointerEventKind.Down, _position));
            _down = true;
        }
        // Screen y runs down, the world's up.
        _position += new Vector2(direction.X, -direction.Y) * (Speed * camera.PixelsPerUnit * Host.Time.UnscaledDeltaTime);
        Host.Input.QueuePointer(new PointerEvent(PointerId, PointerEventKind.Move, _position));
    }

    protected override void OnDestroy()
    {
        if (_down)
        {
            Host.Input.QueuePointer(new PointerEvent(PointerId, PointerEventKind.Up, _position));
        }
    }

    private Vector2 ReadDirection()
    {
        var input = Host.Input;
        var direction = new Vector2(
            (input.IsKeyDown(Right) ? 1f : 0f) - (input.IsKeyDown(Left) ? 1f : 0f),
            (input.IsKeyDown(Up) ? 1f : 0f) - (input.IsKeyDown(Down) ? 1f : 0f));
        if (Gamepad >= 0)
        {
            var stick = input.GetGamepadStick(Gamepad);
            if (stick.Length() > StickDeadZone)
            {
                direction += stick;
            }
        }
        float length = direction.Length();
        return length > 1f ? direction / length : direction;
    }
}
