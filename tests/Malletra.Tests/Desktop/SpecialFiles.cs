using System.Diagnostics;

namespace Malletra.Tests.Desktop;

/// <summary>Files a test cannot make with File: named pipes, and opening a pipe's far end to free a reader stuck on it.</summary>
internal static class SpecialFiles
{
    public static void MakePipe(string path)
    {
        using var process = Process.Start("mkfifo", [path]);
        process.WaitForExit();
        Assert.True(process.ExitCode == 0 && File.Exists(path), $"mkfifo {path} failed.");
    }

    /// <summary>
    /// Runs <paramref name="action"/>; when it has not returned within ten seconds it is stuck
    /// opening the pipe (or reading what never ends), and the pipe is opened from the other end
    /// and closed, so a stuck open returns and the test fails instead of hanging.
    /// </summary>
    public static void WithoutHanging(Action action, string pipe, FileAccess farEnd = FileAccess.Write)
    {
        var run = Task.Run(action);
        if (!run.Wait(TimeSpan.FromSeconds(10)))
        {
            using (new FileStream(pipe, FileMode.Open, farEnd))
            {
            }
            run.Wait(TimeSpan.FromSeconds(10));
            Assert.Fail($"Still opening or reading {pipe} after ten seconds.");
        }
        run.GetAwaiter().GetResult();
    }
}
