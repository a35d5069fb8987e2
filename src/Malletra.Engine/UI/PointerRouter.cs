using System.Numerics;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Rendering;

namespace Malletra.Engine.UI;

/// <summary>
/// Hands this frame's pointer events to components. A pointer that goes down is captured by the
/// top-most UI element under it, or else by the world object whose collider it is on; that object
/// gets the pointer's drag until it goes up, and a tap if it goes up over the same object. Each
/// pointer is captured on its own, so two fingers drag two mallets at once. Each event is mapped to
/// the world once, through the main camera, and carries that point to its receivers.
/// </summary>
internal sealed class PointerRouter
{
    private readonly InputState _input;
    private readonly UISystem _ui;
    private readonly RenderSystem _rendering;
    private readonly PhysicsWorld _physics;
    private readonly DebugLog _log;
    private readonly Dictionary<int, Capture> _captures = new();

    public PointerRouter(InputState input, UISystem ui, RenderSystem rendering, PhysicsWorld physics, DebugLog log)
    {
        _input = input;
        _ui = ui;
        _rendering = rendering;
        _physics = physics;
        _log = log;
    }

    public int CaptureCount => _captures.Count;

    public void Dispatch()
    {
        var events = _input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var pointer = events[i] with { WorldPosition = ToWorld(events[i].Position) };
            switch (pointer.Kind)
            {
                case PointerEventKind.Down:
                    Down(pointer);
                    break;
                case PointerEventKind.Move:
                    if (_captures.TryGetValue(pointer.PointerId, out var moving) && moving.Dragging)
                    {
                        Send<IDragReceiver>(moving.Target, pointer, static (r, p) => r.OnDrag(p));
                    }
                    break;
                case PointerEventKind.Up:
                    Up(pointer);
                    break;
            }
        }
    }

    /// <summary>The object a pointer at this screen point would reach: UI first, then the world.</summary>
    public GameObject? FindTarget(Vector2 screenPoint, out bool onUI) => FindTarget(screenPoint, ToWorld(screenPoint), out onUI);

    private GameObject? FindTarget(Vector2 screenPoint, Vector2? worldPoint, out bool onUI)
    {
        var hit = _ui.HitTest(screenPoint);
        onUI = hit is not null;
        if (hit is null)
        {
            if (worldPoint is not { } world)
            {
                return null;
            }
            hit = _physics.OverlapPoint(world)?.GameObject;
        }
        // The event goes to the nearest object, from the hit one upwards, that listens to pointers.
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (HasReceiver(t.GameObject))
            {
                return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>A press and release on a target, as a quick tap there would be (a key pressing a button).</summary>
    public void Press(GameObject target, Vector2 position)
    {
        var pointer = new PointerEvent(PointerIds.Keyboard, PointerEventKind.Down, position);
        Send<IPointerDownReceiver>(target, pointer, static (r, p) => r.OnPointerDown(p));
        Send<ITapReceiver>(target, pointer with { Kind = PointerEventKind.Up }, static (r, p) => r.OnTap(p));
    }

    private void Down(PointerEvent pointer)
    {
        if (_captures.Remove(pointer.PointerId, out var stale) && stale.Dragging)
        {
            // A down without an up (the window lost the release): end the old drag first.
            Send<IDragEndReceiver>(stale.Target, pointer, static (r, p) => r.OnDragEnd(p));
        }
        var target = FindTarget(pointer.Position, pointer.WorldPosition, out _);
        if (_ui.Focused is { } focused && focused.GameObject != target)
        {
            _ui.Focused = null;
        }
        if (target is null)
        {
            return;
        }
        bool dragging = Has<IDragStartReceiver>(target);
        _captures[pointer.PointerId] = new Capture(target, dragging);
        Send<IPointerDownReceiver>(target, pointer, static (r, p) => r.OnPointerDown(p));
        if (dragging)
        {
            Send<IDragStartReceiver>(target, pointer, static (r, p) => r.OnDragStart(p));
        }
    }

    private void Up(PointerEvent pointer)
    {
        if (!_captures.Remove(pointer.PointerId, out var capture))
        {
            return;
        }
        if (capture.Dragging)
        {
            Send<IDragEndReceiver>(capture.Target, pointer, static (r, p) => r.OnDragEnd(p));
        }
        if (FindTarget(pointer.Position, pointer.WorldPosition, out _) == capture.Target)
        {
            Send<ITapReceiver>(capture.Target, pointer, static (r, p) => r.OnTap(p));
        }
    }

    /// <summary>The screen point in the world of the main camera: the one mapping a pointer event gets.</summary>
    private Vector2? ToWorld(Vector2 screenPoint)
    {
        if (_rendering.MainCamera is not { } camera)
        {
            return null;
        }
        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        return new Vector2(world.X, world.Y);
    }

    // Indexed loops: a foreach over the read-only list would box its enumerator on every press.
    private static bool HasReceiver(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsDestroyed && component is ITapReceiver or IPointerDownReceiver or IDragStartReceiver or IDragReceiver or IDragEndReceiver)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Has<T>(GameObject gameObject)
    {
        var components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsDestroyed && component is T)
            {
                return true;
            }
        }
        return false;
    }

    private void Send<T>(GameObject target, PointerEvent pointer, Action<T, PointerEvent> deliver)
        where T : class
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T receiver && !components[i].IsDestroyed)
            {
                try
                {
                    deliver(receiver, pointer);
                }
                catch (Exception error)
                {
                    _log.WriteError($"Unhandled error in {components[i].GetType().FullName}.{typeof(T).Name}", error);
                }
            }
        }
    }

    private sealed record Capture(GameObject Target, bool Dragging);
}
