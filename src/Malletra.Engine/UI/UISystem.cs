using System.Numerics;
using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;

namespace Malletra.Engine.UI;

/// <summary>
/// The canvases of every loaded scene: draws them in sort order over the world and finds the
/// top-most element under a pointer. A drawn full-screen graphic blocks whatever lies below it.
/// </summary>
public sealed class UISystem : IScreenOverlay
{
    private readonly List<Canvas> _canvases = new();
    private bool _orderDirty;

    internal UISystem()
    {
    }

    /// <summary>The widget that receives keys (a text field, a slider), if any; the widgets and the navigator set it.</summary>
    public Component? Focused { get; internal set; }

    /// <summary>
    /// The element the keyboard has selected (Tab, arrows), drawn with a ring; null while the pointer rules.
    /// A screen that puts its panel away for a moment sets it back when the panel returns.
    /// </summary>
    public GameObject? Selected { get; set; }

    /// <summary>The keyboard (or a pad) moved the selection to another element: a menu may tick.</summary>
    public event Action? SelectionMoved;

    internal void MoveSelection(GameObject target)
    {
        bool moved = Selected != target;
        Selected = target;
        if (moved)
        {
            SelectionMoved?.Invoke();
        }
    }

    public Color SelectionColor { get; set; } = new(1f, 0.82f, 0.3f);

    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return _canvases;
        }
    }

    internal int CanvasCount => _canvases.Count;

    /// <summary>The object of the top-most pointer target under a screen point, or null.</summary>
    public GameObject? HitTest(Vector2 point)
    {
        SortIfNeeded();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsDrawn || !canvas.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            var hit = HitTest(canvas.GameObject, point);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>Whether the object's canvas groups let it react.</summary>
    public static bool IsInteractable(GameObject gameObject)
    {
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false })
            {
                return false;
            }
        }
        return true;
    }

    void IScreenOverlay.Draw(IRenderer2D renderer) => Draw(renderer);

    internal void Draw(IRenderer2D renderer)
    {
        SortIfNeeded();
        foreach (var canvas in _canvases)
        {
            if (canvas.IsDrawn && canvas.GameObject.ActiveInHierarchy)
            {
                DrawTree(canvas.GameObject, renderer, 1f);
            }
        }
        DrawSelection(renderer);
    }

    private void DrawSelection(IRenderer2D renderer)
    {
        if (Selected is not { IsDestroyed: false } selected || !selected.ActiveInHierarchy || selected.GetComponent<UIRect>() is not { } rect)
        {
            return;
        }
        var box = rect.ScreenRect;
        float margin = MathF.Max(3f, MathF.Min(box.Width, box.Height) * 0.06f);
        var ring = new RectF(box.X - margin, box.Y - margin, box.Width + 2f * margin, box.Height + 2f * margin);
        renderer.StrokeRoundedRect(ring, MathF.Min(ring.Height, ring.Width) * 0.2f, MathF.Max(2f, margin * 0.6f), SelectionColor);
    }

    internal void Add(Canvas canvas)
    {
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    internal void MarkOrderDirty() => _orderDirty = true;

    private static void DrawTree(GameObject gameObject, IRenderer2D renderer, float opacity)
    {
        if (gameObject.GetComponent<CanvasGroup>() is { } group)
        {
            opacity *= group.Alpha;
        }
        if (opacity <= 0f)
        {
            return;
        }
        // Indexed loops: enumerating through the read-only list interfaces would box an enumerator per object per frame.
        var components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIGraphic graphic && !graphic.IsDestroyed)
            {
                graphic.Draw(renderer, opacity);
            }
        }
        var children = gameObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveSelf)
            {
                DrawTree(children[i].GameObject, renderer, opacity);
            }
        }
    }

    /// <summary>Last drawn first: children over their parents, later siblings over earlier ones.</summary>
    private static GameObject? HitTest(GameObject gameObject, Vector2 point)
    {
        if (!gameObject.ActiveSelf || gameObject.GetComponent<CanvasGroup>() is { BlocksPointers: false })
        {
            return null;
        }
        var children = gameObject.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(children[i].GameObject, point);
            if (hit is not null)
            {
                return hit;
            }
        }
        var components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIGraphic { RaycastTarget: true } graphic && !graphic.IsDestroyed && graphic.Rect.ScreenRect.Contains(point))
            {
                return gameObject;
            }
        }
        return null;
    }

    private void SortIfNeeded()
    {
        if (!_orderDirty)
        {
            return;
        }
        for (int i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > canvas.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = canvas;
        }
        _orderDirty = false;
    }
}
