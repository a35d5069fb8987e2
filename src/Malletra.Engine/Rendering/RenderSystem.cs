using Malletra.Engine.Diagnostics;
using Malletra.Engine.Platform;
using Malletra.Engine.Tasks;

namespace Malletra.Engine.Rendering;

/// <summary>
/// Draws a frame: each camera's background and world shapes (in sort order, then creation order),
/// then the overlay (the UI canvases) over them.
/// </summary>
public sealed class RenderSystem : IFrameSystem
{
    private readonly ScreenServices _screen;
    private readonly IScreenOverlay _overlay;
    private readonly List<OrthographicCamera> _cameras = new();
    private readonly List<ShapeRenderer> _shapes = new();
    private bool _orderDirty;

    internal RenderSystem(ScreenServices screen, IScreenOverlay overlay, DebugLog log)
    {
        _screen = screen;
        _overlay = overlay;
        QualityGovernor = new QualityGovernor(log);
    }

    /// <summary>Holds the quality the player chose, or lowers it by itself when frames keep missing their budget.</summary>
    public QualityGovernor QualityGovernor { get; }

    /// <summary>The level shapes draw at now.</summary>
    public RenderQuality Quality => QualityGovernor.Quality;

    /// <summary>What the frame is drawn with; the backend sets it, headless hosts draw nothing.</summary>
    public IRenderer2D Renderer { get; internal set; } = new NullRenderer();

    public bool IsDrawing => Renderer is not NullRenderer;

    public IReadOnlyList<OrthographicCamera> Cameras => _cameras;

    internal int ShapeCount => _shapes.Count;

    /// <summary>The camera drawn last, the one pointers are mapped through.</summary>
    public OrthographicCamera? MainCamera
    {
        get
        {
            OrthographicCamera? best = null;
            foreach (var camera in _cameras)
            {
                if (camera.GameObject.ActiveInHierarchy && (best is null || camera.Depth >= best.Depth))
                {
                    best = camera;
                }
            }
            return best;
        }
    }

    public void FixedStep(float deltaTime)
    {
    }

    public void Draw()
    {
        if (!IsDrawing)
        {
            return;
        }
        if (_orderDirty)
        {
            // Insertion sort keeps creation order among equal sort orders and allocates nothing.
            for (int i = 1; i < _shapes.Count; i++)
            {
                var shape = _shapes[i];
                int j = i - 1;
                while (j >= 0 && _shapes[j].SortOrder > shape.SortOrder)
                {
                    _shapes[j + 1] = _shapes[j];
                    j--;
                }
                _shapes[j + 1] = shape;
            }
            _orderDirty = false;
        }
        var renderer = Renderer;
        var screen = new RectF(0, 0, _screen.Width, _screen.Height);
        bool first = true;
        foreach (var camera in _cameras)
        {
            if (!camera.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            // The first camera's background and the static shapes under every other shape make one layer.
            int from = 0;
            if (first)
            {
                renderer.BeginStaticLayer();
                renderer.FillRect(screen, camera.BackgroundColor);
                for (; from < _shapes.Count && _shapes[from].IsStatic; from++)
                {
                    DrawShape(_shapes[from], renderer, camera);
                }
                renderer.EndStaticLayer();
                first = false;
            }
            else
            {
                renderer.FillRect(screen, camera.BackgroundColor);
            }
            for (int i = from; i < _shapes.Count; i++)
            {
                DrawShape(_shapes[i], renderer, camera);
            }
        }
        _overlay.Draw(renderer);
    }

    private static void DrawShape(ShapeRenderer shape, IRenderer2D renderer, OrthographicCamera camera)
    {
        if (shape.Visible && shape.GameObject.ActiveInHierarchy)
        {
            shape.Draw(renderer, camera);
        }
    }

    internal void Add(OrthographicCamera camera) => _cameras.Add(camera);

    internal void Remove(OrthographicCamera camera) => _cameras.Remove(camera);

    internal void Add(ShapeRenderer shape)
    {
        _shapes.Add(shape);
        _orderDirty = true;
    }

    internal void Remove(ShapeRenderer shape) => _shapes.Remove(shape);

    internal void MarkOrderDirty() => _orderDirty = true;
}
