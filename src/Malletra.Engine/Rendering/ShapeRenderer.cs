using System.Numerics;
using Malletra.Engine.Objects;

namespace Malletra.Engine.Rendering;

/// <summary>A flat shape drawn in the world at its object's position, sized in world units.</summary>
public sealed class ShapeRenderer : Component
{
    private int _sortOrder;

    public ShapeKind Shape { get; set; } = ShapeKind.Circle;

    /// <summary>Diameter for circles and rings, width and height for rectangles, the offset to the end point for lines.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Color Color { get; set; } = Color.White;

    /// <summary>Line and ring width in world units.</summary>
    public float Thickness { get; set; } = 0.05f;

    public float CornerRadius { get; set; } = 0.2f;

    /// <summary>A soft halo around circles and rounded rectangles: its colour and how far it reaches.</summary>
    public Color GlowColor { get; set; } = Color.Transparent;

    public float GlowRadius { get; set; }

    /// <summary>
    /// True for a shape that neither moves nor changes while it is shown (the table, say): the
    /// renderer may keep the static shapes drawn under everything else as one picture.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>False hides the shape while its object stays active (a body keeps simulating, say).</summary>
    public bool Visible { get; set; } = true;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            if (IsAlive)
            {
                Service<RenderSystem>().MarkOrderDirty();
            }
        }
    }

    internal void Draw(IRenderer2D renderer, OrthographicCamera camera)
    {
        var position = Transform.Position;
        var center = camera.WorldToScreen(new Vector2(position.X, position.Y));
        float ppu = camera.PixelsPerUnit;
        var size = Size * ppu;
        float thickness = MathF.Max(1f, Thickness * ppu);
        int layers = GlowLayers(Service<RenderSystem>().Quality);
        if (GlowRadius > 0f && GlowColor.A > 0f && layers > 0)
        {
            DrawGlow(renderer, center, size, ppu, layers);
        }
        switch (Shape)
        {
            case ShapeKind.Circle:
                renderer.FillCircle(center, size.X / 2f, Color);
                break;
            case ShapeKind.Ring:
                renderer.StrokeCircle(center, size.X / 2f, thickness, Color);
                break;
            case ShapeKind.Rect:
                renderer.FillRect(RectF.FromCenter(center, size), Color);
                break;
            case ShapeKind.RoundedRect:
                renderer.FillRoundedRect(RectF.FromCenter(center, size), CornerRadius * ppu, Color);
                break;
            case ShapeKind.Line:
                renderer.DrawLine(center, center + new Vector2(size.X, -size.Y), thickness, Color);
                break;
        }
    }

    /// <summary>Glow layers at each quality: fewer layers are the first saving on a slow machine.</summary>
    internal static int GlowLayers(RenderQuality quality) => quality switch
    {
        RenderQuality.High => 6,
        RenderQuality.Medium => 3,
        _ => 1,
    };

    private void DrawGlow(IRenderer2D renderer, Vector2 center, Vector2 size, float ppu, int layers)
    {
        float reach = GlowRadius * ppu;
        if (Shape is ShapeKind.Circle or ShapeKind.Ring)
        {
            renderer.FillHalo(center, size.X / 2f, reach, layers, GlowColor);
            return;
        }
        for (int i = layers; i >= 1; i--)
        {
            float grow = reach * i / layers;
            var color = GlowColor.Faded(IRenderer2D.HaloLayerOpacity(i, layers));
            renderer.FillRoundedRect(RectF.FromCenter(center, size + new Vector2(grow * 2f)), CornerRadius * ppu + grow, color);
        }
    }

    protected override void OnCreate() => Service<RenderSystem>().Add(this);

    protected override void OnDestroy() => Service<RenderSystem>().Remove(this);
}
