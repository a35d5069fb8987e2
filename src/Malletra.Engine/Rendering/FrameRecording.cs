using System.Numerics;
using System.Runtime.InteropServices;

namespace Malletra.Engine.Rendering;

/// <summary>
/// Keeps a frame's drawing as a list instead of drawing it, so the backend can tell whether the
/// frame differs from the one on screen (and skip drawing it when it does not), and whether its
/// static layer differs from the picture kept of it (and draw that again only then). Replaying
/// draws the frame on a real renderer. Steady frames allocate nothing.
/// </summary>
public sealed class FrameRecording : IRenderer2D
{
    private readonly IRenderer2D _measure;
    private readonly List<DrawCommand> _current = new();
    private readonly List<DrawCommand> _presented = new();
    private readonly List<DrawCommand> _captured = new();
    private bool _anyPresented;
    private bool _anyCaptured;
    private int _layerStart = -1;
    private int _layerEnd = -1;

    /// <param name="measure">Measures text: the renderer the frame will be replayed on.</param>
    public FrameRecording(IRenderer2D measure)
    {
        _measure = measure;
    }

    /// <summary>How many times the static layer was drawn into its picture.</summary>
    public int Captures { get; private set; }

    public int Count => _current.Count;

    /// <summary>True when the frame marked a static layer; it starts with a fill of the whole screen.</summary>
    public bool HasStaticLayer => _layerStart >= 0 && _layerEnd >= _layerStart;

    /// <summary>True when this frame would put anything on screen other than what the last replay did.</summary>
    public bool Changed => !_anyPresented || !Same(CollectionsMarshal.AsSpan(_current), CollectionsMarshal.AsSpan(_presented));

    /// <summary>Starts a new frame's list; the last replayed frame is kept to compare against.</summary>
    public void BeginFrame()
    {
        _current.Clear();
        _layerStart = _layerEnd = -1;
    }

    /// <summary>
    /// Draws the frame on <paramref name="target"/>. A target that keeps pictures gets the static
    /// layer as one, drawn again only when the layer changed or the picture no longer fits; a layer
    /// that only moved as a whole (a shaking camera) is the same picture, moved.
    /// </summary>
    public void Replay(IRenderer2D target)
    {
        var commands = CollectionsMarshal.AsSpan(_current);
        bool layered = target is IStaticLayerSurface && HasStaticLayer;
        for (int i = 0; i < commands.Length; i++)
        {
            if (layered && i == _layerStart)
            {
                DrawLayer((IStaticLayerSurface)target, target, commands[_layerStart.._layerEnd]);
                i = _layerEnd - 1;
                continue;
            }
            Execute(in commands[i], target);
        }
        if (layered && _layerStart == commands.Length)
        {
            DrawLayer((IStaticLayerSurface)target, target, []);
        }
        _presented.Clear();
        _presented.AddRange(commands);
        _anyPresented = true;
    }

    public void FillRect(RectF rect, Color color) => Add(new DrawCommand { Kind = DrawCommandKind.FillRect, Rect = rect, Color = color });

    public void FillRoundedRect(RectF rect, float radius, Color color) => Add(new DrawCommand { Kind = DrawCommandKind.FillRoundedRect, Rect = rect, X = radius, Color = color });

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.StrokeRoundedRect, Rect = rect, X = radius, Y = thickness, Color = color });

    public void FillCircle(Vector2 center, float radius, Color color) => Add(new DrawCommand { Kind = DrawCommandKind.FillCircle, A = center, X = radius, Color = color });

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.StrokeCircle, A = center, X = radius, Y = thickness, Color = color });

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Add(new DrawCommand { Kind = DrawCommandKind.Line, A = from, B = to, X = thickness, Color = color });

    public void DrawText(string text, Vector2 pivot, Vector2 origin, float size, float rotation, Color color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Text, A = pivot, B = origin, X = size, Y = rotation, Color = color, Text = text });

    public Vector2 MeasureText(string text, float size) => _measure.MeasureText(text, size);

    public void FillHalo(Vector2 center, float radius, float reach, int layers, Color color) =>
        Add(new DrawCommand { Kind = DrawCommandKind.Halo, A = center, X = radius, Y = reach, Count = layers, Color = color });

    public void FillSoftCircle(Vector2 center, float radius, Color color) => Add(new DrawCommand { Kind = DrawCommandKind.SoftCircle, A = center, X = radius, Color = color });

    public void BeginStaticLayer()
    {
        if (_layerStart < 0)
        {
            _layerStart = _current.Count;
        }
    }

    public void EndStaticLayer()
    {
        if (_layerStart >= 0 && _layerEnd < 0)
        {
            _layerEnd = _current.Count;
        }
    }

    private void DrawLayer(IStaticLayerSurface surface, IRenderer2D target, ReadOnlySpan<DrawCommand> layer)
    {
        var captured = CollectionsMarshal.AsSpan(_captured);
        bool current = _anyCaptured && surface.IsCaptureCurrent;
        if (current && Same(layer, captured))
        {
            surface.DrawCapture(Vector2.Zero);
            return;
        }
        if (current && TryFindOffset(layer, captured, out var offset))
        {
            // The layer moved as a whole: its background first, for the strip the moved picture leaves.
            Execute(in layer[0], target);
            surface.DrawCapture(offset);
            return;
        }
        surface.BeginCapture();
        foreach (ref readonly var command in layer)
        {
            Execute(in command, target);
        }
        surface.EndCapture();
        _captured.Clear();
        _captured.AddRange(layer);
        _anyCaptured = true;
        Captures++;
        surface.DrawCapture(Vector2.Zero);
    }

    /// <summary>
    /// Whether the layer is the captured one moved by one offset: its first call (the background
    /// over the whole screen) the same, every other call the same but for its position.
    /// </summary>
    private static bool TryFindOffset(ReadOnlySpan<DrawCommand> layer, ReadOnlySpan<DrawCommand> captured, out Vector2 offset)
    {
        offset = Vector2.Zero;
        if (layer.Length < 2 || layer.Length != captured.Length || !layer[0].Equals(captured[0]))
        {
            return false;
        }
        offset = Position(in layer[1]) - Position(in captured[1]);
        for (int i = 1; i < layer.Length; i++)
        {
            if (!MovedBy(in layer[i], in captured[i], offset))
            {
                return false;
            }
        }
        return offset != Vector2.Zero;
    }

    private static bool IsRect(DrawCommandKind kind) => kind is DrawCommandKind.FillRect or DrawCommandKind.FillRoundedRect or DrawCommandKind.StrokeRoundedRect;

    private static Vector2 Position(in DrawCommand c) => IsRect(c.Kind) ? new Vector2(c.Rect.X, c.Rect.Y) : c.A;

    private static bool MovedBy(in DrawCommand now, in DrawCommand then, Vector2 offset)
    {
        // A moved camera maps every point afresh: positions agree to a hundredth of a pixel, the rest exactly.
        const float Tolerance = 0.01f;
        if (now.Kind != then.Kind || Vector2.Distance(Position(in now), Position(in then) + offset) > Tolerance)
        {
            return false;
        }
        if (now.Kind == DrawCommandKind.Line && Vector2.Distance(now.B, then.B + offset) > Tolerance)
        {
            return false;
        }
        var aligned = IsRect(now.Kind)
            ? now with { Rect = now.Rect with { X = then.Rect.X, Y = then.Rect.Y } }
            : now with { A = then.A, B = now.Kind == DrawCommandKind.Line ? then.B : now.B };
        return aligned.Equals(then);
    }

    private void Add(in DrawCommand command) => _current.Add(command);

    private static bool Same(ReadOnlySpan<DrawCommand> a, ReadOnlySpan<DrawCommand> b)
    {
        if (a.Length != b.Length)
        {
            return false;
        }
        for (int i = 0; i < a.Length; i++)
        {
            if (!a[i].Equals(b[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static void Execute(in DrawCommand c, IRenderer2D target)
    {
        switch (c.Kind)
        {
            case DrawCommandKind.FillRect:
                target.FillRect(c.Rect, c.Color);
                break;
            case DrawCommandKind.FillRoundedRect:
                target.FillRoundedRect(c.Rect, c.X, c.Color);
                break;
            case DrawCommandKind.StrokeRoundedRect:
                target.StrokeRoundedRect(c.Rect, c.X, c.Y, c.Color);
                break;
            case DrawCommandKind.FillCircle:
                target.FillCircle(c.A, c.X, c.Color);
                break;
            case DrawCommandKind.StrokeCircle:
                target.StrokeCircle(c.A, c.X, c.Y, c.Color);
                break;
            case DrawCommandKind.Line:
                target.DrawLine(c.A, c.B, c.X, c.Color);
                break;
            case DrawCommandKind.Text:
                target.DrawText(c.Text!, c.A, c.B, c.X, c.Y, c.Color);
                break;
            case DrawCommandKind.Halo:
                target.FillHalo(c.A, c.X, c.Y, c.Count, c.Color);
                break;
            case DrawCommandKind.SoftCircle:
                target.FillSoftCircle(c.A, c.X, c.Color);
                break;
        }
    }
}
