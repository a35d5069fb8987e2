using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.Platform;

namespace Malletra.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the world. Its reference resolution is the size its layout is
/// written for; it scales to fit the screen, so one layout works at any window size.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    /// <summary>Whether the canvas is drawn (and so can be hit by pointers).</summary>
    public bool IsDrawn { get; set; } = true;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            if (IsAlive)
            {
                Service<UISystem>().MarkOrderDirty();
            }
        }
    }

    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>Pixels per canvas unit: the whole layout fits on the screen, centred bars left over.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Service<ScreenServices>();
            return MathF.Max(0.0001f, MathF.Min(screen.Width / ReferenceResolution.X, screen.Height / ReferenceResolution.Y));
        }
    }

    protected override void OnCreate() => Service<UISystem>().Add(this);

    protected override void OnDestroy() => Service<UISystem>().Remove(this);
}
