using BenchmarkDotNet.Attributes;
using Malletra.Match;

namespace Malletra.Benchmarks;

/// <summary>
/// One frame of the real match scene during play, headless: the simulation alone (the null renderer,
/// which skips drawing) against the same frame with the whole draw walked into a renderer that
/// discards it. Two keepers guard their mouths through pointer drags and the puck is served again
/// every four seconds, so the measured frames are all play and no goal. The third case, drawn, turns off
/// Aether's continuous collision, whose time-of-impact solver allocates a little on its own (the
/// bare Aether baseline of the physics benchmarks shows it too): what is left is ours.
/// </summary>
[MemoryDiagnoser]
public class MatchFrameBenchmarks
{
    private const int FramesPerServe = 240;

    private MatchTable _simulated = null!;
    private MatchTable _drawn = null!;
    private MatchTable _plain = null!;
    private int _plainFrame;
    private int _simulatedFrame;
    private int _drawnFrame;

    [GlobalSetup(Target = nameof(DrawnWithoutEffects))]
    public void SetupWithoutEffects()
    {
        Setup();
        _plain = Open();
        _plain.Host.Rendering.Renderer = new DiscardingRenderer();
        // The trail, the sparks, the goal flash and the shake live on one object: off, it is the frame as it was before them.
        _plain.Scene.FindObject("Effects")!.SetActive(false);
        for (int i = 0; i < 4 * FramesPerServe; i++)
        {
            DrawnWithoutEffects();
        }
    }

    [GlobalSetup(Targets = [nameof(Simulated), nameof(Drawn)])]
    public void Setup()
    {
        _simulated = Open();
        _drawn = Open();
        _drawn.Host.Rendering.Renderer = new DiscardingRenderer();
        // A few rallies each before measuring, so every path has run once.
        for (int i = 0; i < 4 * FramesPerServe; i++)
        {
            Simulated();
            Drawn();
        }
    }

    [GlobalSetup(Target = nameof(WithoutContinuousCollision))]
    public void SetupWithoutContinuousCollision()
    {
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        Setup();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The measured frames must have been play: a goal would have sent them into a goal sequence.
        foreach (var table in new[] { _simulated, _drawn, _plain }.Where(t => t is not null))
        {
            Console.WriteLine($"// Score after the run: {table.ScoreShown}, in play: {table.InPlay}, errors: {table.Host.Log.ErrorCount}.");
            if (table.Goals != 0 || !table.InPlay)
            {
                throw new InvalidOperationException("A goal was scored during the measured frames.");
            }
            table.Dispose();
        }
    }

    [Benchmark(Baseline = true)]
    public void Simulated() => Frame(_simulated, ref _simulatedFrame);

    [Benchmark]
    public void Drawn() => Frame(_drawn, ref _drawnFrame);

    [Benchmark]
    public void DrawnWithoutEffects() => Frame(_plain, ref _plainFrame);

    [Benchmark]
    public void WithoutContinuousCollision() => Frame(_drawn, ref _drawnFrame);

    internal static MatchTable Open()
    {
        var table = new MatchTable(new MatchSettings(MatchMode.Endless), strikers: false);
        table.Run(MatchTable.Opening + 1.5);
        if (!table.InPlay)
        {
            throw new InvalidOperationException("The match should be in play after its opening.");
        }
        return table;
    }

    internal static void Frame(MatchTable table, ref int frame)
    {
        if (frame % FramesPerServe == 0)
        {
            table.Serve(frame / FramesPerServe);
        }
        frame++;
        table.PlayFrame();
    }
}
