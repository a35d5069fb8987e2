using System.Diagnostics;

namespace Malletra.Benchmarks;

/// <summary>
/// The physics benchmark's two rallies timed in turn, batch after batch, keeping each one's quickest
/// batch: on a shared machine the least disturbed batch is the truest, and the ratio of the two
/// minima is steadier than BenchmarkDotNet's means when neighbours come and go.
/// </summary>
internal static class PhysicsReport
{
    public static void Run(TextWriter output, int batches)
    {
        var bench = new PhysicsBenchmarks();
        bench.Setup();
        const int RalliesPerBatch = 20;
        double bare = double.MaxValue, wrapper = double.MaxValue;
        for (int batch = 0; batch < batches; batch++)
        {
            bare = Math.Min(bare, Time(bench.BareAether, RalliesPerBatch));
            wrapper = Math.Min(wrapper, Time(bench.Wrapper, RalliesPerBatch));
        }
        bench.Cleanup();
        output.WriteLine($"Quickest of {batches} batches of {RalliesPerBatch} rallies, per physics step: bare Aether {bare * 1e6:0.000} µs, our wrapper {wrapper * 1e6:0.000} µs, ratio {wrapper / bare:0.00}.");
    }

    /// <summary>Seconds a physics step, over <paramref name="rallies"/> rallies.</summary>
    private static double Time(Action rally, int rallies)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < rallies; i++)
        {
            rally();
        }
        return clock.Elapsed.TotalSeconds / (rallies * PhysicsBenchmarks.StepsPerRally);
    }
}
