using System.Diagnostics;

namespace Malletra.EndToEnd;

/// <summary>
/// A virtual X screen of its own, started with xvfb-run -a so tests side by side never share a
/// pointer or a keyboard focus. xvfb-run keeps it up while a `cat` reads our pipe: closing the
/// pipe, or this process dying, ends the server and xvfb-run's clean-up.
/// </summary>
internal sealed class XvfbDisplay : IDisposable
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 1024;

    // xvfb-run -a takes the first number without a lock file, and two started at once can take the
    // same one: the second server fails and its command is pointed at the first's screen, which
    // refuses it. Starts in this process go one at a time, and a screen that does not answer is retried.
    private static readonly object s_starting = new();

    private Process _server = null!;

    public XvfbDisplay()
    {
        lock (s_starting)
        {
            for (int attempt = 1; ; attempt++)
            {
                Environment = Start();
                if (ExternalTool.TryRun("xdotool", Environment, ["getdisplaygeometry"], out string? error) is not null)
                {
                    return;
                }
                Dispose();
                if (attempt == 3)
                {
                    throw new InvalidOperationException($"xvfb-run brought up no usable display: {error}");
                }
            }
        }
    }

    private Dictionary<string, string> Start()
    {
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "-a", "-s", $"-screen 0 {ScreenWidth}x{ScreenHeight}x24", "sh", "-c", "echo \"$DISPLAY $XAUTHORITY\"; exec cat >/dev/null" })
        {
            start.ArgumentList.Add(arg);
        }
        _server = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start.");
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is not { } ready || ready.Split(' ') is not [var display, var authority])
        {
            Dispose();
            throw new InvalidOperationException("xvfb-run did not bring up a display.");
        }
        return new Dictionary<string, string> { ["DISPLAY"] = display, ["XAUTHORITY"] = authority };
    }

    /// <summary>DISPLAY and XAUTHORITY for the programs that use this screen.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; private set; } = new Dictionary<string, string>();

    /// <summary>Runs xdotool on this screen; several commands chain in one call.</summary>
    public string Xdotool(params string[] args) => ExternalTool.Run("xdotool", Environment, args);

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.StandardInput.Close();
            if (!_server.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                _server.Kill(entireProcessTree: true);
                _server.WaitForExit();
            }
        }
        _server.Dispose();
    }
}
