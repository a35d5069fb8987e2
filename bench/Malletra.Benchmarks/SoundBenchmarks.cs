using BenchmarkDotNet.Attributes;
using Malletra.Engine.Audio.Synthesis;
using Malletra.Sounds;

namespace Malletra.Benchmarks;

/// <summary>
/// Synthesising the game's sounds, which happens once as the game starts: all of them together should
/// take well under 100 ms. The two long clips are measured alone to show where the time goes.
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    [Benchmark(Baseline = true)]
    public GameSounds SynthesiseAll() => new(GameSounds.DefaultSeed);

    [Benchmark]
    public float[] CrowdCheer() => ArenaSynth.CrowdCheer(new Noise(GameSounds.DefaultSeed));

    [Benchmark]
    public float[] AmbientLoop() => ArenaSynth.AmbientLoop(new Noise(GameSounds.DefaultSeed));
}
