/*
 * Starts a program with redirected streams, waits for it under a time limit and turns its exit
 * code into either its output or an error text. TryRun does the work, and Run wraps it for callers
 * that want a failing exit code thrown as an InvalidOperationException.
 */
using System.Diagnostics;

namespace Malletra.EndToEnd;

/// <summary>Runs a short-lived program to its end and hands back what it printed.</summary>
internal static class ExternalTool
{
    public static string Run(string program, IReadOnlyDictionary<string, string> environment, IEnumerable<string> args, TimeSpan? timeout = null) =>
        TryRun(program, environment, args, out string? error, timeout) ?? throw new InvalidOperationException(error);

    /// <summary>Null when the program exits with a failure, with what it said in <paramref name="error"/>.</summary>
    public static string? TryRun(string program, IReadOnlyDictionary<string, string> environment, IEnumerable<string> args, out string? error, TimeSpan? timeout = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var (name, value) in environment)
        {
            // Added to the variables inherited from this process, replacing one of the same name.
            start.Environment[name] = value;
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        // A program that reads its input sees the end at once rather than waiting for it.
        process.StandardInput.Close();
        // Both reads start before the wait: a program that fills an undrained pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(20)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', start.ArgumentList)} did not finish in time.");
        }
        process.WaitForExit();
        error = process.ExitCode == 0 ? null : $"{program} {string.Join(' ', start.ArgumentList)} exited with {process.ExitCode}: {errors.Result.Trim()}";
        return error is null ? output.Result : null;
    }
}
