using BenchmarkDotNet.Attributes;
using Malletra.Engine.Hosting;
using Malletra.Engine.Raylib;
using Malletra.Engine.Rendering;
using Malletra.Testing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Malletra.Benchmarks;

/// <summary>
/// A frame of the match during play drawn in a real window opened as the game opens its own (run
/// it under Xvfb where there is no display), recorded and replayed on the game's Raylib renderer
/// as the window loop does, against its floor: Raylib alone drawing the shapes and texts one frame
/// of the match drew, recorded once with every glow off. Both present with vsync off. The menu
/// frame, in its own run, is the game on its main menu drawn the same way, every frame: in steady
/// state it should allocate nothing either.
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmarks
{
    private static readonly Raylib_cs.Color Clear = new(16, 20, 32, 255);

    private WindowFrames? _frames;
    private RaylibRenderer? _renderer;
    private FrameRecording? _recording;
    private HeadlessHost? _menu;
    private TemporaryFolder? _folder;

    [GlobalSetup(Target = nameof(MatchFrameWithoutEffects))]
    public void SetupWithoutEffects() => Setup(effects: false);

    [GlobalSetup(Targets = [nameof(RaylibAlone), nameof(MatchFrame)])]
    public void Setup() => Setup(effects: true);

    private void Setup(bool effects)
    {
        OpenWindow();
        _frames = new WindowFrames();
        _frames.Open(effects);
        Console.WriteLine($"// The floor draws {_frames.ShapeCount} shapes and texts a frame.");
    }

    [GlobalSetup(Target = nameof(MenuFrame))]
    public void SetupMenu()
    {
        OpenWindow();
        _folder = new TemporaryFolder();
        _menu = MenuFrameBenchmarks.Open(_folder["settings.json"]);
        _renderer = new RaylibRenderer(_menu.Host.Log);
        _recording = new FrameRecording(_renderer);
        _menu.Host.Screen.HasBackend = true;
        _menu.Host.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        _menu.Host.Rendering.Renderer = _recording;
        for (int i = 0; i < 120; i++)
        {
            MenuFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _frames?.Dispose();
        _menu?.Dispose();
        _renderer?.Dispose();
        CloseWindow();
        _folder?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RaylibAlone() => _frames!.Floor();

    [Benchmark]
    public void MatchFrame() => _frames!.Match();

    /// <summary>The same frame with the trail, sparks, goal flash and shake switched off: what the effects cost.</summary>
    [Benchmark]
    public void MatchFrameWithoutEffects() => MatchFrame();

    [Benchmark]
    public void MenuFrame()
    {
        BeginDrawing();
        ClearBackground(Clear);
        _recording!.BeginFrame();
        _menu!.Step();
        _recording.Replay(_renderer!);
        EndDrawing();
    }

    private static void OpenWindow()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(DesktopWindow.WindowFlags);
        InitWindow(1280, 720, "Malletra benchmark");
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("No window: run under xvfb-run where there is no display.");
        }
        SetTargetFPS(0);
    }
}
