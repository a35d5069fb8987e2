using BenchmarkDotNet.Attributes;
using Malletra.Engine.Hosting;
using Malletra.Engine.Raylib;
using Malletra.Testing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Malletra.Benchmarks;

/// <summary>
/// A frame of the match during play drawn in a real window (run it under Xvfb where there is no
/// display) through the game's Raylib renderer, against Raylib alone drawing the very shapes and
/// texts that one frame of the match drew, recorded once. Both present with vsync off. The menu
/// frame, in its own run, is the game on its main menu drawn through the same renderer, texts and
/// all: in steady state it should allocate nothing either.
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmarks
{
    private static readonly Color Clear = new(16, 20, 32, 255);

    private MatchTable? _table;
    private RaylibRenderer? _renderer;
    private ReplayRenderer? _recording;
    private HeadlessHost? _menu;
    private TemporaryFolder? _folder;
    private int _frame;

    [GlobalSetup(Target = nameof(MatchFrameWithoutEffects))]
    public void SetupWithoutEffects() => Setup(effects: false);

    [GlobalSetup(Targets = [nameof(RaylibAlone), nameof(MatchFrame)])]
    public void Setup() => Setup(effects: true);

    private void Setup(bool effects)
    {
        OpenWindow();
        _table = MatchFrameBenchmarks.Open();
        _table.Scene.FindObject("Effects")!.SetActive(effects);
        _renderer = new RaylibRenderer(_table.Host.Log);
        _recording = new ReplayRenderer(_renderer);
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

    [GlobalSetup(Target = nameof(MenuFrame))]
    public void SetupMenu()
    {
        OpenWindow();
        _folder = new TemporaryFolder();
        _menu = MenuFrameBenchmarks.Open(_folder["settings.json"]);
        _renderer = new RaylibRenderer(_menu.Host.Log);
        _menu.Host.Screen.HasBackend = true;
        _menu.Host.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        _menu.Host.Rendering.Renderer = _renderer;
        for (int i = 0; i < 120; i++)
        {
            MenuFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_table is not null)
        {
            Console.WriteLine($"// Score after the run: {_table.Score.Value}, in play: {_table.InPlay}.");
            _table.Dispose();
        }
        _menu?.Dispose();
        _renderer?.Dispose();
        _recording?.Dispose();
        CloseWindow();
        _folder?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RaylibAlone()
    {
        BeginDrawing();
        ClearBackground(Clear);
        _recording!.Replay(_renderer!.Font);
        EndDrawing();
    }

    [Benchmark]
    public void MatchFrame()
    {
        BeginDrawing();
        ClearBackground(Clear);
        MatchFrameBenchmarks.Frame(_table!, ref _frame);
        EndDrawing();
    }

    /// <summary>The same frame with the trail, sparks, goal flash and shake switched off: what the effects cost.</summary>
    [Benchmark]
    public void MatchFrameWithoutEffects() => MatchFrame();

    [Benchmark]
    public void MenuFrame()
    {
        BeginDrawing();
        ClearBackground(Clear);
        _menu!.Step();
        EndDrawing();
    }

    private static void OpenWindow()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.Msaa4xHint);
        InitWindow(1280, 720, "Malletra benchmark");
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("No window: run under xvfb-run where there is no display.");
        }
        SetTargetFPS(0);
    }
}
