using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;

namespace Malletra.Engine.UI;

/// <summary>Something a canvas draws in its object's rectangle.</summary>
public abstract class UIGraphic : Component
{
    private UIRect? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers stop on this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public UIRect Rect => _rect ??= GameObject.GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>();

    /// <summary>Draws with <paramref name="opacity"/>, the product of the canvas groups above it.</summary>
    protected internal abstract void Draw(IRenderer2D renderer, float opacity);
}
