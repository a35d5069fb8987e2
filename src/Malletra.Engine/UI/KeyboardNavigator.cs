using Malletra.Engine.Input;
using Malletra.Engine.Objects;

namespace Malletra.Engine.UI;

/// <summary>
/// Lets the menus be played without a mouse: Tab and Down select the next element a pointer could
/// reach (top to bottom, left to right), Shift+Tab and Up the previous one, and Enter or Space
/// press it as a tap at its centre would. Selecting a slider or a text field focuses it, so arrows
/// nudge the one and typing fills the other; Enter in a field ends the typing and moves on.
/// Any pointer press hands control back to the pointer.
/// </summary>
internal sealed class KeyboardNavigator
{
    // Elements whose centres are this close vertically sit on one row, ordered left to right.
    private const float RowTolerance = 12f;

    private readonly InputState _input;
    private readonly UISystem _ui;
    private readonly PointerRouter _router;
    private readonly List<GameObject> _candidates = new();
    private readonly Comparison<GameObject> _readingOrder;

    public KeyboardNavigator(InputState input, UISystem ui, PointerRouter router)
    {
        _input = input;
        _ui = ui;
        _router = router;
        _readingOrder = CompareReadingOrder;
    }

    public void Update()
    {
        var ui = _ui;
        var input = _input;
        if (ui.Selected is { } stale && !IsReachable(stale))
        {
            ui.Selected = null;
        }
        if (AnyPointerWentDown(input))
        {
            ui.Selected = null;
            return;
        }
        bool typing = ui.Focused is InputField { IsAlive: true };
        bool back = input.WasKeyPressed(Key.Up) || (input.WasKeyPressed(Key.Tab) && IsShiftDown(input));
        bool forward = input.WasKeyPressed(Key.Down) || (input.WasKeyPressed(Key.Tab) && !IsShiftDown(input));
        if (typing && input.WasKeyPressed(Key.Enter))
        {
            forward = true;
        }
        if (back != forward)
        {
            Move(forward ? 1 : -1);
            return;
        }
        if (!typing && ui.Selected is { } selected && (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space)))
        {
            Press(selected);
        }
    }

    private static bool IsShiftDown(InputState input) => input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);

    private static bool AnyPointerWentDown(InputState input)
    {
        var events = input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].Kind == PointerEventKind.Down && events[i].PointerId < PointerIds.FirstVirtual)
            {
                return true;
            }
        }
        return false;
    }

    private void Move(int direction)
    {
        Collect();
        var ui = _ui;
        if (_candidates.Count == 0)
        {
            ui.Selected = null;
            return;
        }
        int index = ui.Selected is { } current ? _candidates.IndexOf(current) : -1;
        int next = index < 0
            ? (direction > 0 ? 0 : _candidates.Count - 1)
            : (index + direction + _candidates.Count) % _candidates.Count;
        var target = _candidates[next];
        _candidates.Clear();
        ui.MoveSelection(target);
        ui.Focused = FocusableOn(target);
    }

    private void Press(GameObject target)
    {
        // A slider or field took the focus when it was selected; pressing it would only move its value.
        if (FocusableOn(target) is { } focusable)
        {
            _ui.Focused = focusable;
            return;
        }
        _router.Press(target, target.GetComponent<UIRect>()!.ScreenRect.Center);
    }

    private static Component? FocusableOn(GameObject target)
    {
        foreach (var component in target.Components)
        {
            if (component is Slider or InputField && !component.IsDestroyed)
            {
                return component;
            }
        }
        return null;
    }

    private void Collect()
    {
        var canvases = _ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsDrawn && canvases[i].GameObject.ActiveInHierarchy)
            {
                CollectUnder(canvases[i].GameObject);
            }
        }
        _candidates.Sort(_readingOrder);
    }

    private void CollectUnder(GameObject gameObject)
    {
        if (!gameObject.ActiveSelf || gameObject.GetComponent<CanvasGroup>() is { BlocksPointers: false } or { Interactable: false })
        {
            return;
        }
        if (IsReachable(gameObject) && !_candidates.Contains(gameObject))
        {
            _candidates.Add(gameObject);
        }
        var children = gameObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectUnder(children[i].GameObject);
        }
    }

    /// <summary>Something a tap at its centre would reach, and that reacts to it.</summary>
    private bool IsReachable(GameObject gameObject)
    {
        if (gameObject.IsDestroyed || !gameObject.ActiveInHierarchy || !UISystem.IsInteractable(gameObject))
        {
            return false;
        }
        if (gameObject.GetComponent<UIRect>() is not { } rect || !IsNavigable(gameObject))
        {
            return false;
        }
        return _router.FindTarget(rect.ScreenRect.Center, out bool onUI) == gameObject && onUI;
    }

    private static bool IsNavigable(GameObject gameObject)
    {
        bool reacts = false;
        foreach (var component in gameObject.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            switch (component)
            {
                // A disabled widget is skipped even when something else on it listens to taps.
                case Button { IsInteractable: false }:
                case Slider { IsInteractable: false }:
                case InputField { IsInteractable: false }:
                    return false;
                case Button or Slider or InputField or ITapReceiver:
                    reacts = true;
                    break;
            }
        }
        return reacts;
    }

    private static int CompareReadingOrder(GameObject a, GameObject b)
    {
        var ca = a.GetComponent<UIRect>()!.ScreenRect.Center;
        var cb = b.GetComponent<UIRect>()!.ScreenRect.Center;
        if (MathF.Abs(ca.Y - cb.Y) > RowTolerance)
        {
            return ca.Y.CompareTo(cb.Y);
        }
        return ca.X.CompareTo(cb.X);
    }
}
