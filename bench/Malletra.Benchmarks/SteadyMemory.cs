/*
 * Plays one table through its opening and a further run, printing memory figures after each, then
 * once more after forced collections, to separate garbage from what is still held.
 */
using Malletra.Match;

namespace Malletra.Benchmarks;

/// <summary>Memory of a headless game after a minute of an endless match between two scripted strikers.</summary>
internal static class SteadyMemory
{
    public static void Run(TextWriter output)
    {
        using var table = new MatchTable(new MatchSettings(MatchMode.Endless), strikers: true);
        table.Run(MatchTable.Opening);
        Report(output, "after the opening", table);
        table.Run(60);
        Report(output, "after a minute of play", table);
        // Objects with finalizers outlive the first collection; once those have run, the second
        // can reclaim them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Report(output, "same, after a full collection", table);
    }

    private static void Report(TextWriter output, string when, MatchTable table)
    {
        // Describes the latest collection, so heap size and committed bytes can lag behind
        // GetTotalMemory, which is read now without forcing one.
        var info = GC.GetGCMemoryInfo();
        output.WriteLine(
            $"{when} (score {table.ScoreShown}): GC heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MiB in use, " +
            $"{info.HeapSizeBytes / 1048576.0:0.0} MiB heap size, committed {info.TotalCommittedBytes / 1048576.0:0.0} MiB, " +
            $"working set {Environment.WorkingSet / 1048576.0:0.0} MiB, collections gen0/1/2 {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
    }
}
