using System.Numerics;
using Malletra.Engine.Input;
using Malletra.Engine.Rendering;

namespace Malletra.Engine.UI;

/// <summary>
/// A horizontal slider drawn in its own rectangle: a track, a fill from the left up to the value
/// and a round handle. A press anywhere on it jumps the value there and a drag follows the pointer
/// sideways; once pressed it holds the focus, and Left and Right nudge it. The whole rectangle
/// takes pointers, so make it as tall as a finger needs. <see cref="UIGraphic.Color"/> tints all
/// three parts.
/// </summary>
public sealed class Slider : UIGraphic, IPointerDownReceiver, IDragStartReceiver, IDragReceiver
{
    private float _min;
    private float _max = 1f;
    private float _value;

    /// <summary>Raised with the new value whenever it changes, by code or by a pointer.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>The value moved into another step of <see cref="ArrowKeyStep"/>, by a key or a drag: a menu may tick.</summary>
    public event Action? OnStep;

    /// <summary>The value at the left end. Changing the range clamps the value into it.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = Finite(value);
            SetValue(_value);
        }
    }

    /// <summary>The value at the right end; below <see cref="MinValue"/> it turns the slider round.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = Finite(value);
            SetValue(_value);
        }
    }

    /// <summary>Setting it clamps into the range; NaN is refused and the value stays as it was.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value);
    }

    /// <summary>Where the value sits in the range, from 0 at the left end to 1 at the right.</summary>
    public float NormalizedValue => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);

    public bool Interactable { get; set; } = true;

    public bool IsInteractable => WidgetChecks.Reacts(this, Interactable);

    public Color TrackColor { get; set; } = new(0.3f, 0.3f, 0.35f);

    public Color FillColor { get; set; } = new(0.2f, 0.6f, 1f);

    public Color HandleColor { get; set; } = Color.White;

    /// <summary>Height of the track in canvas units.</summary>
    public float TrackHeight { get; set; } = 8f;

    /// <summary>Radius of the handle in canvas units; its centre stays this far inside both ends.</summary>
    public float HandleRadius { get; set; } = 16f;

    /// <summary>How far one press of Left or Right moves the value, as a fraction of the range.</summary>
    public float ArrowKeyStep { get; set; } = 0.05f;

    public void OnPointerDown(PointerEvent pointer)
    {
        if (IsInteractable)
        {
            Service<UISystem>().Focused = this;
            Follow(pointer.Position);
        }
    }

    /// <summary>Nothing to do: the press already moved the handle; this makes the router send the drag.</summary>
    public void OnDragStart(PointerEvent pointer)
    {
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (IsInteractable)
        {
            Follow(pointer.Position);
        }
    }

    protected override void OnUpdate()
    {
        if (Service<UISystem>().Focused != this)
        {
            return;
        }
        if (!IsInteractable || !WidgetChecks.IsShown(this))
        {
            Service<UISystem>().Focused = null;
            return;
        }
        var input = Service<InputState>();
        int direction = (input.WasKeyPressed(Key.Right) ? 1 : 0) - (input.WasKeyPressed(Key.Left) ? 1 : 0);
        if (direction != 0)
        {
            SetValue(_value + direction * ArrowKeyStep * (_max - _min));
        }
    }

    protected override void OnDestroy()
    {
        if (Service<UISystem>().Focused == this)
        {
            Service<UISystem>().Focused = null;
        }
    }

    protected internal override void Draw(IRenderer2D renderer, float opacity)
    {
        var rect = Rect.ScreenRect;
        Travel(rect, out float start, out float length, out float radius);
        float scale = Rect.Canvas?.ScaleFactor ?? 1f;
        float track = MathF.Min(rect.Height, TrackHeight * scale);
        float y = rect.Y + rect.Height / 2f;
        float handleX = start + NormalizedValue * length;

        var trackRect = new RectF(rect.X, y - track / 2f, rect.Width, track);
        renderer.FillRoundedRect(trackRect, track / 2f, Tint(TrackColor, opacity));
        if (handleX > rect.X)
        {
            renderer.FillRoundedRect(trackRect with { Width = handleX - rect.X }, track / 2f, Tint(FillColor, opacity));
        }
        if (radius > 0f)
        {
            renderer.FillCircle(new Vector2(handleX, y), radius, Tint(HandleColor, opacity));
        }
    }

    private void Follow(Vector2 screenPoint)
    {
        Travel(Rect.ScreenRect, out float start, out float length, out _);
        if (length > 0f)
        {
            float t = Math.Clamp((screenPoint.X - start) / length, 0f, 1f);
            SetValue(_min + t * (_max - _min));
        }
    }

    /// <summary>The span the handle's centre moves along, in pixels.</summary>
    private void Travel(RectF rect, out float start, out float length, out float radius)
    {
        float scale = Rect.Canvas?.ScaleFactor ?? 1f;
        radius = Math.Clamp(HandleRadius * scale, 0f, rect.Width / 2f);
        start = rect.X + radius;
        length = rect.Width - 2f * radius;
    }

    private void SetValue(float value)
    {
        if (float.IsNaN(value))
        {
            return;
        }
        value = Math.Clamp(value, MathF.Min(_min, _max), MathF.Max(_min, _max));
        if (value == _value)
        {
            return;
        }
        int step = StepOf(_value);
        _value = value;
        OnValueChanged?.Invoke(value);
        if (StepOf(value) != step)
        {
            OnStep?.Invoke();
        }
    }

    private int StepOf(float value) =>
        _max == _min || ArrowKeyStep <= 0f ? 0 : (int)MathF.Round((value - _min) / ((_max - _min) * ArrowKeyStep));

    private Color Tint(Color part, float opacity) =>
        new(part.R * Color.R, part.G * Color.G, part.B * Color.B, part.A * Color.A * opacity);

    private static float Finite(float value) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A slider's ends must be finite numbers.");
}
