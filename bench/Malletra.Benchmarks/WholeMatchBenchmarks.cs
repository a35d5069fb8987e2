using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Malletra.Match;

namespace Malletra.Benchmarks;

/// <summary>
/// A whole match, first to 7, of two scripted strikers on a headless host with a manual clock, as
/// fast as the machine runs it. The baseline runs as many frames of the same scene with no match
/// started (mallets frozen, puck at rest), so the ratio is what playing adds. Frames of game per
/// second of wall time are the frames of a match (printed) over the mean.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 30, warmupCount: 5)]
public class WholeMatchBenchmarks
{
    private static readonly MatchSettings FirstToSeven = new(MatchMode.HighScore, 7);

    private MatchTable _table = null!;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        using var table = new MatchTable(FirstToSeven, strikers: true);
        _frames = PlayOut(table);
        Console.WriteLine($"// A match: {_frames} frames ({_frames / 60.0:0.0} s of game), final score {table.ScoreShown}, {table.Drops} dead pucks dropped back.");
    }

    [IterationSetup(Target = nameof(WholeMatch))]
    public void SetupMatch() => _table = new MatchTable(FirstToSeven, strikers: true);

    [IterationSetup(Target = nameof(IdleScene))]
    public void SetupIdle() => _table = new MatchTable(FirstToSeven, strikers: true, start: false);

    [IterationCleanup]
    public void CleanupTable() => _table.Dispose();

    [Benchmark(Baseline = true)]
    public void IdleScene()
    {
        // Nobody plays: the same scene, frames and clock with the mallets frozen and no pointer.
        for (int i = 0; i < _frames; i++)
        {
            _table.Headless.Step(MatchTable.Frame);
        }
    }

    [Benchmark]
    public int WholeMatch() => PlayOut(_table);

    private static int PlayOut(MatchTable table)
    {
        int frames = 0;
        while (!table.IsOver)
        {
            if (++frames > MatchReport.MaxFrames)
            {
                throw new InvalidOperationException($"The match did not end (score {table.ScoreShown}).");
            }
            table.PlayFrame();
        }
        return frames;
    }
}
