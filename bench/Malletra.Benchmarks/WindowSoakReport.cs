using System.Diagnostics;
using System.Globalization;

namespace Malletra.Benchmarks;

/// <summary>
/// Resident memory of the real game in a window over a long endless match between two HARD
/// computers: the published executable, started under xvfb-run with its own settings and state
/// folders, its RSS read from /proc every ten seconds. The first two minutes are the warm-up
/// (the JIT, the driver's first allocations, the sprites of the first goals); after them the
/// memory should stay within <see cref="Tolerance"/>.
/// </summary>
internal static class WindowSoakReport
{
    private const double WarmUpMinutes = 2;
    private const double Tolerance = 10;
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);

    /// <returns>0 when the memory stayed within the tolerance after the warm-up, 1 when it did not, 2 when the game could not be run.</returns>
    public static int Run(TextWriter output, double minutes, string? executable)
    {
        string? game = executable ?? DefaultExecutable();
        if (game is null || !File.Exists(game))
        {
            output.WriteLine($"No game at {game ?? "src/Malletra.Desktop/bin/Release/net10.0/Malletra.Desktop"}: build it first (dotnet build -c Release src/Malletra.Desktop) or name it with --exe.");
            return 2;
        }
        game = Path.GetFullPath(game);
        string folder = Directory.CreateTempSubdirectory("malletra-soak-").FullName;
        try
        {
            return Soak(output, minutes, game, folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Soak(TextWriter output, double minutes, string game, string folder)
    {
        string state = Path.Combine(folder, "state");
        var start = new ProcessStartInfo("xvfb-run")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in (string[])["-a", "-s", "-screen 0 1280x720x24", game, "--windowed", "--match", "endless", "--left", "computer:hard", "--right", "computer:hard"])
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        start.Environment["XDG_STATE_HOME"] = state;
        start.Environment["MALLETRA_LAN_SEARCH"] = "off";
        using var wrapper = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start.");
        // Nobody reads what the game prints; drained so that it never blocks on a full pipe.
        wrapper.OutputDataReceived += (_, _) => { };
        wrapper.ErrorDataReceived += (_, _) => { };
        wrapper.BeginOutputReadLine();
        wrapper.BeginErrorReadLine();
        try
        {
            int? pid = FindGame(game, state, wrapper);
            if (pid is not { } id)
            {
                output.WriteLine("The game did not start under xvfb-run.");
                return 2;
            }
            output.WriteLine($"{game}, pid {id}: 1280 x 720 window, endless match, computer:hard on both sides, {minutes:0.#} minutes");
            output.WriteLine("| Time  | RSS (MiB) | Anonymous (MiB) |");
            output.WriteLine("|------:|----------:|----------------:|");
            var samples = Sample(output, id, minutes);
            if (samples.Count == 0)
            {
                output.WriteLine("The game ended before the first reading.");
                return 2;
            }
            return Verdict(output, samples, minutes);
        }
        finally
        {
            Stop(wrapper, game, state);
        }
    }

    private static List<(double Minutes, double Rss)> Sample(TextWriter output, int pid, double minutes)
    {
        var samples = new List<(double Minutes, double Rss)>();
        var clock = Stopwatch.StartNew();
        for (int i = 0; ; i++)
        {
            var due = Interval * i;
            if (due > clock.Elapsed)
            {
                Thread.Sleep(due - clock.Elapsed);
            }
            // Each reading goes by the time it was due, so the one at two minutes counts as after the warm-up.
            double at = due.TotalMinutes;
            if (Kibibytes($"/proc/{pid}/status", "VmRSS:") is not { } rss)
            {
                output.WriteLine($"The game ended after {at:0.0} minutes.");
                break;
            }
            samples.Add((at, rss / 1024.0));
            // A row a minute; the verdict reads every sample.
            if (i % 6 == 0)
            {
                double anonymous = (Kibibytes($"/proc/{pid}/smaps_rollup", "Anonymous:") ?? 0) / 1024.0;
                output.WriteLine($"| {Clock(at),5} | {rss / 1024.0,9:0.0} | {anonymous,15:0.0} |");
                output.Flush();
            }
            if (at >= minutes)
            {
                break;
            }
        }
        return samples;
    }

    private static int Verdict(TextWriter output, List<(double Minutes, double Rss)> samples, double minutes)
    {
        var first = samples[0].Rss;
        var steady = samples.Where(s => s.Minutes >= WarmUpMinutes).Select(s => s.Rss).ToArray();
        if (steady.Length == 0 || samples[^1].Minutes < minutes)
        {
            output.WriteLine($"Too short a run to judge: {samples[^1].Minutes:0.0} of {minutes:0.#} minutes.");
            return 1;
        }
        double spread = steady.Max() - steady.Min();
        bool flat = spread <= Tolerance;
        output.WriteLine(
            $"RSS {first:0.0} MiB at the start, {steady[0]:0.0} MiB after {WarmUpMinutes:0} minutes, {samples[^1].Rss:0.0} MiB at the end; " +
            $"after the first {WarmUpMinutes:0} minutes between {steady.Min():0.0} and {steady.Max():0.0} MiB ({steady.Length} readings): " +
            (flat ? $"flat within {Tolerance:0} MiB ({spread:0.0} MiB)." : $"NOT within {Tolerance:0} MiB ({spread:0.0} MiB)."));
        return flat ? 0 : 1;
    }

    /// <summary>The game's own process under xvfb-run: the one running our executable with our state folder.</summary>
    private static int? FindGame(string game, string state, Process wrapper)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && !wrapper.HasExited)
        {
            if (GameProcesses(game, state).FirstOrDefault() is var pid and > 0)
            {
                return pid;
            }
            Thread.Sleep(200);
        }
        return null;
    }

    private static IEnumerable<int> GameProcesses(string game, string state)
    {
        string mark = "XDG_STATE_HOME=" + state;
        foreach (string entry in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(entry), CultureInfo.InvariantCulture, out int pid))
            {
                continue;
            }
            bool ours;
            try
            {
                ours = new FileInfo(Path.Combine(entry, "exe")).LinkTarget == game
                    && File.ReadAllText(Path.Combine(entry, "environ")).Split('\0').Contains(mark);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone, or not ours to read.
                continue;
            }
            if (ours)
            {
                yield return pid;
            }
        }
    }

    /// <summary>Asks the game to quit as a desktop would, then makes sure that it and its X server are gone.</summary>
    private static void Stop(Process wrapper, string game, string state)
    {
        foreach (int pid in GameProcesses(game, state).ToArray())
        {
            using var kill = Process.Start("kill", ["-TERM", pid.ToString(CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }
        if (!wrapper.WaitForExit(TimeSpan.FromSeconds(15)))
        {
            wrapper.Kill(entireProcessTree: true);
            wrapper.WaitForExit();
        }
    }

    private static double? Kibibytes(string file, string field)
    {
        try
        {
            foreach (string line in File.ReadLines(file))
            {
                if (line.StartsWith(field, StringComparison.Ordinal))
                {
                    return double.Parse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game has ended.
        }
        return null;
    }

    private static string Clock(double minutes)
    {
        int seconds = (int)Math.Round(minutes * 60);
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
    }

    /// <summary>The Release build in the repository the benchmarks were built from.</summary>
    private static string? DefaultExecutable()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Malletra.slnx")))
            {
                return Path.Combine(folder.FullName, "src", "Malletra.Desktop", "bin", "Release", "net10.0", "Malletra.Desktop");
            }
        }
        return null;
    }
}
