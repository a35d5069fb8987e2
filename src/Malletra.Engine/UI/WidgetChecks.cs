using System.Numerics;
using Malletra.Engine.Objects;

namespace Malletra.Engine.UI;

/// <summary>What every widget asks before it reacts or shows a hover look.</summary>
internal static class WidgetChecks
{
    /// <summary>Its own flag, and every canvas group above it.</summary>
    public static bool Reacts(Component widget, bool interactable) =>
        interactable && widget.IsAlive && UISystem.IsInteractable(widget.GameObject);

    /// <summary>Whether its canvas is drawn: a widget on a hidden canvas keeps no focus, so keys never reach it unseen.</summary>
    public static bool IsShown(Component widget) =>
        widget.GameObject.GetComponent<UIRect>()?.Canvas is not { IsDrawn: false };

    /// <summary>
    /// Whether a pointer at this screen point would land on the widget: inside its rectangle and
    /// not covered by anything drawn over it.
    /// </summary>
    public static bool IsUnder(Component widget, UIRect? rect, Vector2 point)
    {
        if (rect is null || !rect.ScreenRect.Contains(point))
        {
            return false;
        }
        // The hit may be a child graphic of the widget (its label, an icon): that still counts.
        for (var t = widget.Service<UISystem>().HitTest(point)?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == widget.GameObject)
            {
                return true;
            }
        }
        return false;
    }
}
