using System.Numerics;
using BenchmarkDotNet.Attributes;
using Malletra.Computer;
using Malletra.Match;
using Malletra.Testing;

namespace Malletra.Benchmarks;

/// <summary>
/// What the computer costs. <see cref="Decision"/> is one frame of its thinking alone: a sighting of
/// the puck and the decision, over a recorded rally that runs through every action. Beside it, a match
/// frame of the real scene, headless, with the computer at both ends, against the baseline, a frame
/// of the same scene with two scripted keepers and no computer. The computers score now and then,
/// so some of their frames are goal sequences, which allocate a little by design (async steps, tweens).
/// </summary>
[MemoryDiagnoser]
public class ComputerBenchmarks
{
    private const int Frames = 3600;
    private const float FrameSeconds = 1f / 60f;

    private readonly Vector2[] _puck = new Vector2[Frames];
    private readonly Vector2[] _mallet = new Vector2[Frames];
    private ComputerBrain _brain = null!;
    private int _frame;
    private double _time;
    private MatchTable _keepers = null!;
    private ComputerTable _computers = null!;
    private int _keeperFrame;

    [Params(ComputerLevel.Easy, ComputerLevel.Hard)]
    public ComputerLevel Level { get; set; }

    [GlobalSetup(Target = nameof(Decision))]
    public void SetupDecision()
    {
        // A rally recorded from a match of the level against itself, in the right computer's frame.
        var lineup = new MatchLineup(Level, Level);
        using var table = new ComputerTable(lineup, seed: 9);
        table.StartMatch(new MatchSettings(MatchMode.Endless) { Lineup = lineup });
        table.Run(MatchTable.Opening);
        for (int i = 0; i < Frames; i++)
        {
            table.Step();
            _puck[i] = table.Puck.Position;
            _mallet[i] = ComputerTable.Position(table.RightMallet);
        }
        _brain = new ComputerBrain(TableModel.From(MatchTuning.Default), Level, seed: 9);
        for (int i = 0; i < 2 * Frames; i++)
        {
            Decision();
        }
    }

    [GlobalSetup(Targets = [nameof(MatchFrameWithoutComputer), nameof(MatchFrameWithComputers)])]
    public void SetupFrames()
    {
        _keepers = MatchFrameBenchmarks.Open();
        var lineup = new MatchLineup(Level, Level);
        _computers = new ComputerTable(lineup, seed: 9);
        _computers.StartMatch(new MatchSettings(MatchMode.Endless) { Lineup = lineup });
        _computers.Run(MatchTable.Opening + 1.5);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _keepers?.Dispose();
        _computers?.Dispose();
    }

    [Benchmark]
    public Vector2 Decision()
    {
        int i = _frame++ % Frames;
        _time += FrameSeconds;
        _brain.Sight.See(_time, _puck[i]);
        return _brain.Decide(_time, FrameSeconds, _mallet[i], new Vector2(-6.2f, 0f));
    }

    [Benchmark(Baseline = true)]
    public void MatchFrameWithoutComputer() => MatchFrameBenchmarks.Frame(_keepers, ref _keeperFrame);

    [Benchmark]
    public void MatchFrameWithComputers() => _computers.Headless.Step(ComputerTable.Frame);
}
