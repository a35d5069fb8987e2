/*
 * Picks one action from the first argument alone and returns its exit code. Most report branches
 * run to the end and return 0; the soak report supplies its own code. With no arguments, or an
 * unknown first one, the whole argument list goes to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Malletra.Benchmarks;

// Reports that are not timings; anything else goes to BenchmarkDotNet.
switch (args.FirstOrDefault())
{
    case "--match-report":
        MatchReport.Run(Console.Out, continuousCollision: !args.Contains("--no-continuous-collision"));
        return 0;
    case "--computer-report":
        ComputerReport.Run(Console.Out, Option(args, "--episodes", 1000), Option(args, "--matches", 200));
        return 0;
    case "--physics-report":
        PhysicsReport.Run(Console.Out, Option(args, "--batches", 60));
        return 0;
    case "--fastest-shot-report":
        FastestShotReport.Run(Console.Out, Option(args, "--matches", 200));
        return 0;
    case "--online-report":
        OnlineReport.Run(Console.Out, continuousCollision: !args.Contains("--no-continuous-collision"));
        return 0;
    case "--window-report":
        WindowReport.Run(Console.Out, fullscreen: args.Contains("--fullscreen"), seconds: Option(args, "--seconds", 12));
        return 0;
    case "--sound-report":
        SoundReport.Run(Console.Out, Option(args, "--matches", 5));
        return 0;
    case "--window-soak-report":
        // The number is positional: it must directly follow the switch, even when --exe is also
        // given, and falls back to 30 when nothing follows.
        return WindowSoakReport.Run(
            Console.Out,
            args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30,
            Text(args, "--exe"));
    case "--memory":
        SteadyMemory.Run(Console.Out);
        return 0;
    default:
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
}

// Finds the name anywhere in the arguments and parses the next one, so "--matches 50" gives 50. A
// missing or last-placed name gives the fallback; a non-integer throws.
static int Option(string[] args, string name, int fallback)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
}

static string? Text(string[] args, string name)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}
