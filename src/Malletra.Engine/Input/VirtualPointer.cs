using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;
using Malletra.Engine.Timing;

namespace Malletra.Engine.Input;

/// <summary>
/// Lets keys or a gamepad stick steer an object through the same pointer events a finger makes: a
/// press starts a pointer on the object, held keys drag it, and a pause lifts it again, so the next
/// press starts from wherever the object is then. The pointer lives in the world: it eases up to
/// its top speed (a short tap stays a fine nudge), never leaves the area its object can reach and
/// never runs further than its leash ahead of the object, so a wall or a frozen object holds it
/// back instead of letting it run off where the object cannot follow.
/// </summary>
public sealed class VirtualPointer : Component
{
    private const float IdleSecondsBeforeLift = 0.2f;
    private const float StickDeadZone = 0.2f;

    private bool _down;
    private Vector2 _world;
    private float _idle;
    private float _held;

    public int PointerId { get; set; } = PointerIds.FirstVirtual;

    public Key Up { get; set; } = Key.W;

    public Key Down { get; set; } = Key.S;

    public Key Left { get; set; } = Key.A;

    public Key Right { get; set; } = Key.D;

    /// <summary>The gamepad whose left stick also steers; -1 for none.</summary>
    public int Gamepad { get; set; } = -1;

    /// <summary>Top speed of the pointer in world units per second.</summary>
    public float Speed { get; set; } = 12f;

    /// <summary>Seconds a held key takes to bring the pointer from rest to its top speed, easing in.</summary>
    public float RampSeconds { get; set; }

    /// <summary>Farthest the pointer may lead its object, in world units.</summary>
    public float Leash { get; set; } = float.PositiveInfinity;

    /// <summary>Keeps a world point inside the area the object can reach; anywhere when unset.</summary>
    public Func<Vector2, Vector2>? Reach { get; set; }

    /// <summary>The object whose position a new press starts from; its own object when unset.</summary>
    public Transform? Target { get; set; }

    /// <summary>Where the pointer is in the world, while it is down.</summary>
    public Vector2 WorldPosition => _world;

    /// <summary>Whether the pointer is pressed now.</summary>
    public bool IsDown => _down;

    protected override void OnUpdate()
    {
        var camera = Service<RenderSystem>().MainCamera;
        if (camera is null)
        {
            return;
        }
        var direction = ReadDirection();
        float dt = Service<GameClock>().UnscaledDeltaTime;
        if (direction == Vector2.Zero)
        {
            _idle += dt;
            _held = 0f;
            if (_down && _idle >= IdleSecondsBeforeLift)
            {
                Service<InputState>().QueuePointer(new PointerEvent(PointerId, PointerEventKind.Up, camera.WorldToScreen(_world)));
                _down = false;
            }
            return;
        }
        _idle = 0f;
        var anchor = Anchor();
        if (!_down)
        {
            _world = anchor;
            Service<InputState>().QueuePointer(new PointerEvent(PointerId, PointerEventKind.Down, camera.WorldToScreen(_world)));
            _down = true;
        }
        float travelled = Travel(_held + dt) - Travel(_held);
        _held += dt;
        _world = Restrain(_world + direction * travelled, anchor);
        Service<InputState>().QueuePointer(new PointerEvent(PointerId, PointerEventKind.Move, camera.WorldToScreen(_world)));
    }

    protected override void OnDestroy()
    {
        if (_down && Service<RenderSystem>().MainCamera is { } camera)
        {
            Service<InputState>().QueuePointer(new PointerEvent(PointerId, PointerEventKind.Up, camera.WorldToScreen(_world)));
        }
    }

    /// <summary>Distance covered after holding for <paramref name="t"/> seconds: a quadratic ease to top speed, then steady.</summary>
    private float Travel(float t)
    {
        float ramp = RampSeconds;
        if (ramp <= 0f)
        {
            return Speed * t;
        }
        if (t <= ramp)
        {
            return Speed * t * t * t / (3f * ramp * ramp);
        }
        return Speed * (ramp / 3f + (t - ramp));
    }

    private Vector2 Anchor()
    {
        var position = (Target ?? Transform).Position;
        return new Vector2(position.X, position.Y);
    }

    private Vector2 Restrain(Vector2 point, Vector2 anchor)
    {
        var lead = point - anchor;
        float length = lead.Length();
        if (length > Leash)
        {
            point = anchor + lead * (Leash / length);
        }
        return Reach is { } reach ? reach(point) : point;
    }

    private Vector2 ReadDirection()
    {
        var input = Service<InputState>();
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
