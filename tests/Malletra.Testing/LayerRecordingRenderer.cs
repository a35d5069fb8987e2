using System.Numerics;
using Malletra.Engine.Platform;
using Malletra.Engine.Rendering;

namespace Malletra.Testing;

/// <summary>
/// A renderer that keeps static layers as a backend does, in name only: it counts what is drawn
/// into the picture and what is drawn straight on the frame, and its picture fits one screen size.
/// </summary>
internal sealed class LayerRecordingRenderer : IRenderer2D, IStaticLayerSurface
{
    private readonly NullRenderer _metrics = new();
    private readonly ScreenServices _screen;
    private (int Width, int Height) _pictureSize;
    private bool _capturing;

    public LayerRecordingRenderer(ScreenServices screen)
    {
        _screen = screen;
    }

    public int Captures { get; private set; }

    /// <summary>Calls drawn into the picture at its last capture.</summary>
    public List<string> Picture { get; } = new();

    /// <summary>Calls drawn straight on the frame since <see cref="ClearFrame"/>.</summary>
    public List<string> Frame { get; } = new();

    public int PictureDraws { get; private set; }

    public bool IsCaptureCurrent => Captures > 0 && _pictureSize == (_screen.Width, _screen.Height);

    public void ClearFrame()
    {
        Frame.Clear();
        PictureDraws = 0;
    }

    public void BeginCapture()
    {
        _capturing = true;
        Captures++;
        Picture.Clear();
        _pictureSize = (_screen.Width, _screen.Height);
    }

    public void EndCapture() => _capturing = false;

    /// <summary>Where the picture was last drawn, moved from where it was captured.</summary>
    public Vector2 LastOffset { get; private set; }

    public void DrawCapture(Vector2 offset)
    {
        PictureDraws++;
        LastOffset = offset;
    }

    public void FillRect(RectF rect, Color color) => Add("rect");

    public void FillRoundedRect(RectF rect, float radius, Color color) => Add("rounded");

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) => Add("rounded outline");

    public void FillCircle(Vector2 center, float radius, Color color) => Add("circle");

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Add("ring");

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Add("line");

    public void DrawText(string text, Vector2 pivot, Vector2 origin, float size, float rotation, Color color) => Add($"text {text}");

    public Vector2 MeasureText(string text, float size) => _metrics.MeasureText(text, size);

    public void FillHalo(Vector2 center, float radius, float reach, int layers, Color color) => Add($"halo {layers}");

    private void Add(string call) => (_capturing ? Picture : Frame).Add(call);
}
