using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.Platform;
using Malletra.Engine.Rendering;

namespace Malletra.Engine.UI;

/// <summary>
/// Where a UI object sits: anchored to its parent's rectangle (or the screen, under a canvas), in
/// canvas units that the canvas scales to the screen. Coordinates run from the top-left, y down.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits on its anchored position, from (0, 0) top-left to (1, 1).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors, in canvas units.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Size added to the span between the anchors, in canvas units.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Spreads the rectangle over the whole parent, with an optional margin.</summary>
    public UIRect Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Position = Vector2.Zero;
        Size = new Vector2(-2f * margin);
        return this;
    }

    /// <summary>Places a fixed-size rectangle at an anchor point of the parent.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Position = position;
        Size = size;
        return this;
    }

    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } canvas)
                {
                    return canvas;
                }
            }
            return null;
        }
    }

    /// <summary>The rectangle on screen, in pixels.</summary>
    public RectF ScreenRect
    {
        get
        {
            var canvas = Canvas;
            float scale = canvas?.ScaleFactor ?? 1f;
            var parent = Transform.Parent?.GameObject.GetComponent<UIRect>();
            RectF area = parent is not null && canvas?.GameObject != GameObject
                ? parent.ScreenRect
                : new RectF(0, 0, Service<ScreenServices>().Width, Service<ScreenServices>().Height);
            var spanMin = new Vector2(area.X + area.Width * AnchorMin.X, area.Y + area.Height * AnchorMin.Y);
            var spanMax = new Vector2(area.X + area.Width * AnchorMax.X, area.Y + area.Height * AnchorMax.Y);
            var size = spanMax - spanMin + Size * scale;
            size = Vector2.Max(size, Vector2.Zero);
            var reference = Vector2.Lerp(spanMin, spanMax, Pivot);
            var pivot = reference + Position * scale;
            return new RectF(pivot.X - size.X * Pivot.X, pivot.Y - size.Y * Pivot.Y, size.X, size.Y);
        }
    }
}
