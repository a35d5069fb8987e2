using BenchmarkDotNet.Attributes;
using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.Scenes;

namespace Malletra.Benchmarks;

/// <summary>
/// One frame of a host that holds many components and pending waits. Once the waits are pending the
/// frame should allocate nothing, and its cost should grow linearly with the components.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private static readonly TimeSpan Frame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    private HeadlessHost _headless = null!;

    [Params(250, 1000, 4000)]
    public int Components { get; set; }

    [Params(200)]
    public int PendingWaits { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _headless = new HeadlessHost();
        var host = _headless.Host;
        host.Boot(new DelegateScene("Bench", scene =>
        {
            for (int i = 0; i < Components; i++)
            {
                scene.CreateObject($"Spinner {i}").AddComponent<Spinner>();
            }
        }));
        host.Invoke(() =>
        {
            for (int i = 0; i < PendingWaits / 2; i++)
            {
                _ = host.Tasks.Delay(int.MaxValue);
                _ = host.Tasks.WaitUntil(static () => false);
            }
        });
        // Let the waits settle into the scheduler and the components start.
        _headless.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _headless.Dispose();

    [Benchmark]
    public void RunFrame() => _headless.Host.RunFrame(Frame);

    private sealed class Spinner : Component
    {
        protected override void OnUpdate() => Transform.LocalRotation += 90f * Host.Time.DeltaTime;
    }
}
