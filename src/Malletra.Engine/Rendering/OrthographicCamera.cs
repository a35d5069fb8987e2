using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.Platform;

namespace Malletra.Engine.Rendering;

/// <summary>
/// Looks at the world from its transform's position. The orthographic size is half the visible
/// height in world units; the width follows the screen's shape. World y points up, screen y down.
/// </summary>
public sealed class OrthographicCamera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Cameras with a higher depth draw later, over the others.</summary>
    public int Depth { get; set; }

    public float PixelsPerUnit => Service<ScreenServices>().Height / (2f * OrthographicSize);

    public Vector2 WorldToScreen(Vector2 world)
    {
        var screen = Service<ScreenServices>();
        float ppu = PixelsPerUnit;
        var eye = Transform.Position;
        return new Vector2(screen.Width / 2f + (world.X - eye.X) * ppu, screen.Height / 2f - (world.Y - eye.Y) * ppu);
    }

    /// <summary>Maps a screen point in pixels to the world; z is kept as given.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var screen = Service<ScreenServices>();
        float ppu = PixelsPerUnit;
        var eye = Transform.Position;
        return new Vector3(
            eye.X + (screenPoint.X - screen.Width / 2f) / ppu,
            eye.Y - (screenPoint.Y - screen.Height / 2f) / ppu,
            screenPoint.Z);
    }

    protected override void OnCreate() => Service<RenderSystem>().Add(this);

    protected override void OnDestroy() => Service<RenderSystem>().Remove(this);
}
