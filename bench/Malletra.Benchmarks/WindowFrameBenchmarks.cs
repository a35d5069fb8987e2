using BenchmarkDotNet.Attributes;
using Malletra.Engine.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Malletra.Benchmarks;

/// <summary>
/// A frame of the match during play drawn in a real window (run it under Xvfb where there is no
/// display) through the game's Raylib renderer, against Raylib alone drawing the very shapes and
/// texts that one frame of the match drew, recorded once. Both present with vsync off.
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmarks
{
    private static readonly Color Clear = new(16, 20, 32, 255);

    private MatchTable _table = null!;
    private RaylibRenderer _renderer = null!;
    private RecordingRenderer _recording = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.Msaa4xHint);
        InitWindow(1280, 720, "Malletra benchmark");
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("No window: run under xvfb-run where there is no display.");
        }
        SetTargetFPS(0);
        _table = MatchFrameBenchmarks.Open();
        _renderer = new RaylibRenderer(_table.Host.Log);
        _recording = new RecordingRenderer(_renderer);
        var host = _table.Host;
        host.Screen.HasBackend = true;
        host.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        host.Rendering.Renderer = _recording;
        for (int i = 0; i < 240; i++)
        {
            MatchFrame();
        }
        _recording.Recording = true;
        MatchFrame();
        _recording.Recording = false;
        Console.WriteLine($"// One frame of the match draws {_recording.Count} shapes and texts.");
        // The game draws through its renderer directly; the recorder only served to capture the frame.
        host.Rendering.Renderer = _renderer;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Score after the run: {_table.Score.Value}, in play: {_table.InPlay}.");
        _table.Dispose();
        _renderer.Dispose();
        _recording.Dispose();
        CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void RaylibAlone()
    {
        BeginDrawing();
        ClearBackground(Clear);
        _recording.Replay(_renderer.Font);
        EndDrawing();
    }

    [Benchmark]
    public void MatchFrame()
    {
        BeginDrawing();
        ClearBackground(Clear);
        MatchFrameBenchmarks.Frame(_table, ref _frame);
        EndDrawing();
    }
}
