using System.Numerics;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;
using Malletra.Engine.Timing;

namespace Malletra.Engine.UI;

/// <summary>
/// Raises <see cref="OnClick"/> when a pointer is pressed and released on it, and tints its
/// <see cref="Target"/> image to show whether it is idle, hovered, pressed or disabled.
/// </summary>
public sealed class Button : Component, ITapReceiver, IPointerDownReceiver
{
    private Image? _target;
    private UIRect? _rect;
    private int? _pressedBy;
    private long _pressedInFrame;

    /// <summary>Raised on a tap while <see cref="IsInteractable"/>.</summary>
    public event Action? OnClick;

    /// <summary>The button's own switch; a canvas group above it can still turn it off.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Its own flag and every canvas group above it allow it to react.</summary>
    public bool IsInteractable => WidgetChecks.Reacts(this, Interactable);

    public Color NormalColor { get; set; } = Color.White;

    /// <summary>While the mouse is over the button and nothing covers it.</summary>
    public Color HoverColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    /// <summary>While a pointer that went down on the button is held over it.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The image that is tinted; the image on the button's own object unless set.</summary>
    public Image? Target
    {
        get => _target ??= GameObject.GetComponent<Image>();
        set => _target = value;
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        if (IsInteractable)
        {
            _pressedBy = pointer.PointerId;
            _pressedInFrame = Service<GameClock>().FrameCount;
        }
    }

    public void OnTap(PointerEvent pointer)
    {
        _pressedBy = null;
        if (IsInteractable)
        {
            OnClick?.Invoke();
        }
    }

    protected override void OnUpdate()
    {
        if (Target is not { } target)
        {
            return;
        }
        _rect ??= GameObject.GetComponent<UIRect>();
        if (!IsInteractable)
        {
            _pressedBy = null;
            target.Color = DisabledColor;
            return;
        }
        var input = Service<InputState>();
        if (IsPressed(input, out var held))
        {
            // Dragged off while held, it looks idle until the pointer comes back.
            target.Color = WidgetChecks.IsUnder(this, _rect, held) ? PressedColor : NormalColor;
            return;
        }
        bool hovered = input.MousePosition is { } mouse && WidgetChecks.IsUnder(this, _rect, mouse);
        target.Color = hovered ? HoverColor : NormalColor;
    }

    /// <summary>Whether the pointer that pressed the button is still held, and where it is.</summary>
    private bool IsPressed(InputState input, out Vector2 position)
    {
        position = default;
        if (_pressedBy is not { } id)
        {
            return false;
        }
        if (!input.TryGetPointer(id, out position) || WentDownAgain(input, id))
        {
            // A tap elsewhere, or a release the button never heard about (a lift outside it).
            _pressedBy = null;
            return false;
        }
        return true;
    }

    /// <summary>A later press of the same pointer belongs to whatever it landed on.</summary>
    private bool WentDownAgain(InputState input, int id)
    {
        if (_pressedInFrame == Service<GameClock>().FrameCount)
        {
            return false;
        }
        var events = input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].PointerId == id && events[i].Kind == PointerEventKind.Down)
            {
                return true;
            }
        }
        return false;
    }
}
