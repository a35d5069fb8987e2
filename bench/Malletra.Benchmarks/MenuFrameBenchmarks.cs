using BenchmarkDotNet.Attributes;
using Malletra.Engine.Hosting;
using Malletra.Managers;
using Malletra.Scenes;
using Malletra.Testing;

namespace Malletra.Benchmarks;

/// <summary>
/// One frame of the game sitting on its main menu (the persistent scene and the menu scene loaded),
/// without drawing against with every canvas walked and drawn into a renderer that discards it. In
/// steady state neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBenchmarks
{
    private TemporaryFolder _folder = null!;
    private HeadlessHost _undrawn = null!;
    private HeadlessHost _drawn = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = new TemporaryFolder();
        _undrawn = Open(_folder["undrawn.json"]);
        _drawn = Open(_folder["drawn.json"]);
        _drawn.Host.Rendering.Renderer = new DiscardingRenderer();
        _drawn.StepFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _undrawn.Dispose();
        _drawn.Dispose();
        _folder.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Undrawn() => _undrawn.Step();

    [Benchmark]
    public void Drawn() => _drawn.Step();

    internal static HeadlessHost Open(string settingsPath)
    {
        var headless = new HeadlessHost(new HostOptions { SettingsPath = settingsPath, Version = "1.0.0" });
        GameScenes.DefineAll(headless.Host.Scenes);
        headless.Host.Boot(PersistentScene.ScenePath);
        var game = headless.Host.Scenes.FindComponent<GameManager>()!;
        if (!headless.RunUntil(() => game.Part == GameManager.GamePart.Menu, 5))
        {
            throw new InvalidOperationException("The menu did not come up.");
        }
        // Let the cover fade away, so the frame is the menu at rest.
        headless.RunFor(2);
        return headless;
    }
}
