using Malletra.Engine.Raylib;
using Malletra.Engine.Rendering;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using ShapeRenderer = Malletra.Engine.Rendering.ShapeRenderer;

namespace Malletra.Benchmarks;

/// <summary>
/// The frames the window report times, in a window that is already open: the match during play
/// drawn through the game's renderer, and its floor, one recorded frame of it drawn again by
/// Raylib alone without the glows.
/// </summary>
internal sealed class WindowFrames : IDisposable
{
    private static readonly Color Clear = new(16, 20, 32, 255);

    private MatchTable? _table;
    private RaylibRenderer? _renderer;
    private ReplayRenderer? _recording;
    private FrameRecording? _frames;
    private int _frame;

    public int ShapeCount => _recording?.Count ?? 0;

    /// <param name="effects">Whether the trail, sparks, goal flash and shake play, as they do in the game.</param>
    public void Open(bool effects = true)
    {
        _table = MatchFrameBenchmarks.Open();
        _table.Scene.FindObject("Effects")!.SetActive(effects);
        _renderer = new RaylibRenderer(_table.Host.Log);
        _recording = new ReplayRenderer(_renderer);
        var host = _table.Host;
        host.Screen.HasBackend = true;
        host.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        _frames = new FrameRecording(_renderer);
        host.Rendering.Renderer = _frames;
        for (int i = 0; i < 240; i++)
        {
            Match();
        }
        // The floor: the same frame with every glow off, drawn by raylib's own shapes.
        var shapes = new List<ShapeRenderer>();
        foreach (string name in (string[])["Table", "Left Goal", "Right Goal", "Left Mallet", "Right Mallet", "Puck"])
        {
            _table.Scene.FindObject(name)!.GetComponentsInChildren(shapes);
        }
        var glows = shapes.Select(shape => (Shape: shape, shape.GlowRadius)).ToList();
        glows.ForEach(glow => glow.Shape.GlowRadius = 0f);
        host.Rendering.Renderer = _recording;
        _recording.Recording = true;
        BeginDrawing();
        MatchFrameBenchmarks.Frame(_table!, ref _frame);
        EndDrawing();
        _recording.Recording = false;
        glows.ForEach(glow => glow.Shape.GlowRadius = glow.GlowRadius);
        host.Rendering.Renderer = _frames;
    }

    public void Match()
    {
        BeginDrawing();
        _frames!.BeginFrame();
        MatchFrameBenchmarks.Frame(_table!, ref _frame);
        // As the window does: the static layer covers the clear.
        if (!_frames.HasStaticLayer)
        {
            ClearBackground(Clear);
        }
        _frames.Replay(_renderer!);
        EndDrawing();
    }

    public void Floor()
    {
        BeginDrawing();
        ClearBackground(Clear);
        _recording!.Replay(_renderer!.Font);
        EndDrawing();
    }

    public void Dispose()
    {
        if (_table is not null)
        {
            Console.WriteLine($"// Score after the run: {_table.ScoreShown}, in play: {_table.InPlay}.");
        }
        _table?.Dispose();
        _renderer?.Dispose();
        _recording?.Dispose();
    }
}
