using BenchmarkDotNet.Running;
using Malletra.Benchmarks;

// Two reports that are not timings; anything else goes to BenchmarkDotNet.
switch (args.FirstOrDefault())
{
    case "--match-report":
        MatchReport.Run(Console.Out, continuousCollision: !args.Contains("--no-continuous-collision"));
        return 0;
    case "--memory":
        SteadyMemory.Run(Console.Out);
        return 0;
    default:
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
}
