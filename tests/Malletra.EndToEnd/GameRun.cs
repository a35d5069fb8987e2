using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Malletra.Engine.Platform;

namespace Malletra.EndToEnd;

/// <summary>
/// The real Malletra.Desktop in a window on an Xvfb screen: its log, its window through xdotool,
/// and screenshots on demand with the game's F12 key. Waits poll with a deadline, since a real
/// window runs on the wall clock.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(20);

    // How long a key or button stays down: long enough for a frame to see it even on a busy machine,
    // where llvmpipe may take a good part of this to draw one frame.
    private const string Held = "0.25";

    private readonly XvfbDisplay? _display;
    private readonly RunFolder _folder;
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private string? _window;

    public GameRun(XvfbDisplay display, RunFolder folder, params string[] args)
        : this(display, folder, new Dictionary<string, string?>(), [], args)
    {
    }

    /// <param name="display">The screen to run on; null runs with no display of the tests' own.</param>
    /// <param name="environment">Variables set on top of the display's and the folder's; a null value unsets one.</param>
    /// <param name="launcher">A program, with its arguments, that the game is started through; the game and its arguments follow them.</param>
    public GameRun(XvfbDisplay? display, RunFolder folder, IReadOnlyDictionary<string, string?> environment, IReadOnlyList<string> launcher, params string[] args)
    {
        _display = display;
        _folder = folder;
        var start = new ProcessStartInfo(launcher.Count > 0 ? launcher[0] : Executable)
        {
            WorkingDirectory = folder.WorkingFolder,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in launcher.Count > 0 ? [.. launcher.Skip(1), Executable, .. args] : args)
        {
            start.ArgumentList.Add(arg);
        }
        var variables = (display?.Environment ?? new Dictionary<string, string>()).Concat(folder.Environment).Select(p => KeyValuePair.Create(p.Key, (string?)p.Value));
        foreach (var (name, value) in variables.Concat(environment))
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }
        _process = Process.Start(start) ?? throw new InvalidOperationException($"{Executable} did not start.");
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        _process.StandardInput.Close();
    }

    /// <summary>
    /// The Desktop project's executable, copied next to these tests by the project reference; or
    /// the one MALLETRA_EXECUTABLE names, to run the tests on another build (a published one, say).
    /// </summary>
    public static string Executable =>
        Environment.GetEnvironmentVariable("MALLETRA_EXECUTABLE") is { Length: > 0 } other
            ? other
            : Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Malletra.Desktop.exe" : "Malletra.Desktop");

    public bool HasExited => _process.HasExited;

    public int ProcessId => _process.Id;

    private XvfbDisplay Display => _display ?? throw new InvalidOperationException("This run has no display to drive.");

    /// <summary>The log file's lines so far.</summary>
    public IReadOnlyList<string> Log
    {
        get
        {
            // Some runs put a named pipe or a link where the log goes: only a regular file is read.
            if (FileProbe.KindOf(_folder.LogFile, followLinks: false) != FileKind.Regular)
            {
                return [];
            }
            using var stream = new FileStream(_folder.LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }

    /// <summary>Standard output and error so far.</summary>
    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>Lines of the log or of the process's output that report an exception or an unhandled error.</summary>
    public IReadOnlyList<string> Errors =>
        Output.Split('\n').Where(l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("Unhandled", StringComparison.OrdinalIgnoreCase)).ToArray();

    /// <summary>Everything the run said, for a failure message.</summary>
    public string Describe() => $"log:\n  {string.Join("\n  ", Log)}\noutput:\n{Output}\nfiles in {_folder.Root}";

    /// <summary>The game's top-level window, found by its title.</summary>
    public string Window => _window ??= WaitFor(
        // Until the window exists, search finds nothing and says so with a failure.
        () => ExternalTool.TryRun("xdotool", Display.Environment, ["search", "--name", "^Malletra$"], out _)?.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(),
        "the window to appear")!;

    public string WaitForLog(Func<string, bool> match, string what, TimeSpan? timeout = null) =>
        WaitFor(() => Log.FirstOrDefault(match), what, timeout)!;

    /// <summary>Waits until the condition holds, polling it.</summary>
    public void WaitUntil(Func<bool> condition, string what) => WaitFor(() => condition() ? what : null, what);

    /// <summary>Waits until the log holds that line at least <paramref name="count"/> times.</summary>
    public void WaitForLogCount(string line, int count, string what) =>
        WaitFor(() => Log.Count(l => l == line) >= count ? line : null, what);

    public int WaitForExit(TimeSpan? timeout = null)
    {
        if (!_process.WaitForExit(timeout ?? DefaultWait))
        {
            throw new TimeoutException($"The game did not quit.\n{Describe()}\n{Stacks()}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Sends the game SIGTERM, as a session's logout or `kill` would.</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    public (int Width, int Height) Size()
    {
        var values = Geometry();
        return (values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>The window's top-left corner on the screen.</summary>
    public (int X, int Y) Position()
    {
        var values = Geometry();
        return (values["X"], values["Y"]);
    }

    private Dictionary<string, int> Geometry() =>
        Display.Xdotool("getwindowgeometry", "--shell", Window)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('='))
            .Where(p => p[0] != "WINDOW" && p[0] != "SCREEN")
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));

    public (int Width, int Height) WaitForSize(Func<int, int, bool> shape, string what)
    {
        (int, int)? size = WaitFor(() => Size() is var (w, h) && shape(w, h) ? (w, h) : ((int, int)?)null, what);
        return size!.Value;
    }

    /// <summary>Presses F12 and reads the screenshot the game writes next to its log; presses again if a slow frame missed the key.</summary>
    public PngImage Snapshot()
    {
        const string Written = "Screenshot written to ";
        string prefix = Written + Path.Combine(_folder.LogFolder, "screenshot-");
        int before = Log.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
        for (int press = 1; press <= 5; press++)
        {
            Display.Xdotool("windowfocus", Window, "keydown", "F12", "sleep", Held, "keyup", "F12");
            var waited = Stopwatch.StartNew();
            while (waited.Elapsed < TimeSpan.FromSeconds(3))
            {
                var shots = Log.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
                if (shots.Length > before)
                {
                    return PngImage.Read(shots[^1][Written.Length..]);
                }
                if (_process.HasExited)
                {
                    throw new InvalidOperationException($"The game quit with {_process.ExitCode} before its screenshot.\n{Describe()}");
                }
                Thread.Sleep(50);
            }
        }
        throw new TimeoutException($"F12 brought no screenshot.\n{Describe()}");
    }

    /// <summary>Takes screenshots until one shows what is wanted.</summary>
    public PngImage SnapshotUntil(Func<PngImage, bool> shows, string what, TimeSpan? timeout = null) =>
        WaitFor(() => Snapshot() is var shot && shows(shot) ? shot : null, what, timeout)!;

    /// <summary>Takes screenshots until one shows what is wanted and matches the one before: no fade still under way.</summary>
    public PngImage SettledSnapshot(Func<PngImage, bool> shows, string what)
    {
        PngImage? previous = null;
        return WaitFor(
            () =>
            {
                var shot = Snapshot();
                bool settled = previous is { } last && last.Width == shot.Width && last.Height == shot.Height && shot.ChangedShare(last, shot.Whole) == 0;
                previous = shot;
                return settled && shows(shot) ? shot : null;
            },
            what)!;
    }

    public void Click(Vector2 point) =>
        Display.Xdotool("mousemove", "--window", Window, Coordinate(point.X), Coordinate(point.Y), "sleep", "0.05", "mousedown", "1", "sleep", Held, "mouseup", "1");

    public void Press(string key) => Hold(key, double.Parse(Held, CultureInfo.InvariantCulture));

    public void Hold(string key, double seconds) =>
        Display.Xdotool("windowfocus", Window, "keydown", key, "sleep", seconds.ToString(CultureInfo.InvariantCulture), "keyup", key);

    public void Type(string text) => Display.Xdotool("windowfocus", Window, "type", "--delay", "60", text);

    /// <summary>Runs xdotool with the game's window as %1 wherever "%1" stands.</summary>
    public void Xdotool(params string[] args) => Display.Xdotool(args.Select(a => a == "%1" ? Window : a).ToArray());

    /// <summary>The screen's root window, where the keyboard focus goes when it leaves the game.</summary>
    public string RootWindow() => Display.Xdotool("search", "--maxdepth", "0", "--name", "").Trim();

    public static string Coordinate(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    private T? WaitFor<T>(Func<T?> probe, string what, TimeSpan? timeout = null)
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            if (probe() is { } found)
            {
                return found;
            }
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"The game quit with {_process.ExitCode} while waiting for {what}.\n{Describe()}");
            }
            if (deadline.Elapsed > (timeout ?? DefaultWait))
            {
                throw new TimeoutException($"Waited in vain for {what}.\n{Describe()}");
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>Every thread's native stack of a game that overstays, through gdb where it is installed: where it hangs.</summary>
    private string Stacks()
    {
        if (_process.HasExited)
        {
            return "";
        }
        try
        {
            string? stacks = ExternalTool.TryRun("gdb", new Dictionary<string, string>(), ["-p", ProcessId.ToString(CultureInfo.InvariantCulture), "-batch", "-ex", "thread apply all bt"], out string? error, TimeSpan.FromSeconds(60));
            return $"threads:\n{stacks ?? error}";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or TimeoutException)
        {
            return $"no stacks: {e.Message}";
        }
    }

    private void Keep(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (_output)
        {
            _output.AppendLine(line);
        }
    }
}
