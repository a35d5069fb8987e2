using System.Diagnostics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using DrawPacer = Malletra.Engine.Rendering.DrawPacer;
using FrameRecording = Malletra.Engine.Rendering.FrameRecording;

namespace Malletra.Engine.Raylib;

/// <summary>
/// Runs a host in a native window: reads the platform's input into the host, runs a frame whose
/// draw phase paints through Raylib, presents, and reshapes the window when the game turns the
/// screen. Raylib is called from this backend only.
/// </summary>
public sealed class DesktopWindow
{
    /// <summary>The window could not be opened: no display, or none raylib could use.</summary>
    public const int NoWindowExitCode = 1;

    /// <summary>The run went to its end, but the screenshot it was asked for could not be written.</summary>
    public const int ScreenshotFailedExitCode = 3;

    private readonly GameHost _host;
    private readonly WindowOptions _options;
    private readonly WindowShaper _shape;
    private int _snapshots;
    private bool _screenshotFailed;
    // Asked once: the monitor's mode is a round trip to the X server.
    private double _refreshPeriod;

    /// <summary>How the window is opened; the window benchmarks open theirs the same way.</summary>
    internal static ConfigFlags WindowFlags => ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow;

    public DesktopWindow(GameHost host, WindowOptions options)
    {
        _host = host;
        _options = options;
        _shape = new WindowShaper(host.Screen, host.Log, options);
    }

    /// <summary>Systems that need the window to exist (the audio device, say), created once it does.</summary>
    public event Action<GameHost>? WindowOpened;

    /// <summary>Raised once the loop has ended, before anything closes, with the exit code the run will return.</summary>
    public event Action<int>? Closing;

    /// <summary>
    /// Opens the window and runs until the player or the game quits; returns the exit code: 0, or
    /// <see cref="NoWindowExitCode"/>, or <see cref="ScreenshotFailedExitCode"/>. The host stays the
    /// caller's to dispose.
    /// </summary>
    public int Run()
    {
        Task<byte[]?>? icon = null;
        Task<FontAtlas>? font = null;
        // Held while the window opens, so the X server has a client throughout and does not reset under GLFW.
        using (X11Display.Connect(out string? noDisplay))
        {
            if (noDisplay is not null)
            {
                _host.Log.Write(noDisplay);
                return NoWindowExitCode;
            }
            // What needs no window is made while raylib opens it, which is most of start-up in software GL.
            icon = Task.Run(IconPixels);
            font = Task.Run(() => FontAtlas.Make(_options.FontPath));
            SetTraceLogLevel(TraceLogLevel.Warning);
            SetConfigFlags(WindowFlags);
            // From here an X error ends the game with a line in the log, not through Xlib's silent exit(1).
            X11Errors.Install(LastWords);
            InitWindow(_options.Width, _options.Height, _options.Title);
        }
        if (!IsWindowReady())
        {
            // Waited for, so that nothing of it outlives the run.
            font!.GetAwaiter().GetResult().Dispose();
            _host.Log.Write("The window could not be opened: is a display available?");
            return NoWindowExitCode;
        }
        RaylibRenderer? renderer = null;
        try
        {
            // Escape is the game's back key, not a way to close the window.
            SetExitKey(KeyboardKey.Null);
            SetWindowMinSize(WindowStateFile.MinimumSide, WindowStateFile.MinimumSide);
            SetIcon(icon!.GetAwaiter().GetResult());
            renderer = new RaylibRenderer(_host.Log, font!.GetAwaiter().GetResult());
            // The game draws into a recording; the loop replays it on the renderer when it is worth drawing.
            _host.Rendering.Renderer = new FrameRecording(renderer);
            _host.Screen.HasBackend = true;
            _host.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
            _shape.Restore(_options.Fullscreen);
            int refresh = GetMonitorRefreshRate(GetCurrentMonitor());
            _refreshPeriod = refresh > 0 ? 1.0 / refresh : 0.0;
            WindowOpened?.Invoke(_host);
            Loop(renderer);
        }
        finally
        {
            Closing?.Invoke(ExitCode);
            _shape.SaveAtClose();
            // The host outlives the window: whoever created it disposes it.
            _host.Rendering.Renderer = new Rendering.NullRenderer();
            renderer?.Dispose();
            CloseWindow();
        }
        return ExitCode;
    }

    private int ExitCode => _screenshotFailed ? ScreenshotFailedExitCode : 0;

    private static ReadOnlySpan<int> IconSizes => [16, 32, 48, 64, 128];

    /// <summary>Every size of the icon in one buffer, so that one pin holds them while GLFW copies them; null for none.</summary>
    private byte[]? IconPixels()
    {
        if (_options.Icon is not { } draw)
        {
            return null;
        }
        var pixels = new List<byte>();
        foreach (int size in IconSizes)
        {
            pixels.AddRange(draw(size));
        }
        return pixels.ToArray();
    }

    /// <summary>The window manager picks the size it shows (a title bar's, a task switcher's) from these.</summary>
    private static unsafe void SetIcon(byte[]? all)
    {
        if (all is null)
        {
            return;
        }
        ReadOnlySpan<int> sizes = IconSizes;
        var images = stackalloc Image[sizes.Length];
        fixed (byte* start = all)
        {
            long offset = 0;
            for (int i = 0; i < sizes.Length; i++)
            {
                images[i] = new Image { Data = start + offset, Width = sizes[i], Height = sizes[i], Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                offset += (long)sizes[i] * sizes[i] * 4;
            }
            SetWindowIcons(images, sizes.Length);
        }
    }

    /// <summary>
    /// What is left to do when an X error ends the game, called from inside Xlib: no request to the
    /// X server, only the log and files. A window another program destroyed quits as the close
    /// button does, with its state kept; the exit code is the close button's.
    /// </summary>
    private int LastWords(string line, bool windowGone)
    {
        _host.Log.Write(line);
        if (!windowGone)
        {
            return NoWindowExitCode;
        }
        _shape.SaveLastKnown();
        // As the close button would: an online match's other player hears who left.
        _host.Application.End();
        if (_options.ScreenshotPath is { } path)
        {
            _host.Log.Write($"The screenshot could not be written to {path}: the window is gone.");
            return ScreenshotFailedExitCode;
        }
        return 0;
    }

    private void Loop(RaylibRenderer renderer)
    {
        var recording = (FrameRecording)_host.Rendering.Renderer;
        var input = new DesktopInput(_host.Input);
        var pacer = new DrawPacer();
        var stopwatch = Stopwatch.StartNew();
        var last = stopwatch.Elapsed;
        int frames = 0;
        // The loop paces itself, so a frame that is not drawn waits as long as one that is.
        SetTargetFPS(0);
        double due = stopwatch.Elapsed.TotalSeconds;
        while (!WindowShouldClose() && !_host.Application.QuitRequested)
        {
            var start = stopwatch.Elapsed;
            _shape.FollowOrientation();
            input.Read();
            _host.Application.HasFocus = IsWindowFocused();
            if (IsKeyPressed(KeyboardKey.F11))
            {
                ToggleBorderlessWindowed();
            }
            _host.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
            _shape.Remember();

            bool snapshot = _options.SnapshotFolder is not null && input.SnapshotPressed;

            var now = stopwatch.Elapsed;
            recording.BeginFrame();
            _host.RunFrame(now - last);
            last = now;
            frames++;
            bool lastFrame = _options.MaxFrames is { } max && frames >= max;
            bool visible = !IsWindowMinimized() && !IsWindowHidden();
            bool focused = IsWindowFocused();
            bool untitled = _host.Scenes.LoadedScenes.Count == 0;
            bool draw = pacer.ShouldDraw(now.TotalSeconds, visible, focused, recording.Changed)
                || snapshot || lastFrame || frames == 1 || (untitled && visible);
            double budget = DrawPacer.FramePeriod(_host.Application.TargetFrameRate, visible, focused);
            if (draw)
            {
                Present(renderer, recording, untitled, lastFrame, snapshot);
                if (visible && focused && frames > 1)
                {
                    _host.Rendering.QualityGovernor.ReportFrame(now.TotalSeconds, (stopwatch.Elapsed - start).TotalSeconds, DrawingBudget(budget));
                }
            }
            else
            {
                // Nothing new to show: take the window's events without drawing or presenting.
                CaptureKeyHold.Hold();
                PollInputEvents();
                _host.Rendering.QualityGovernor.Restart();
            }

            if (frames == 1)
            {
                // The first present compiles shaders and maps the window: not a frame the game should feel.
                last = stopwatch.Elapsed;
            }
            if (lastFrame)
            {
                return;
            }
            // Frames keep to a schedule, so a wait that oversleeps is made up by the next one; a loop far behind starts a new schedule.
            double after = stopwatch.Elapsed.TotalSeconds;
            due = Math.Max(due + budget, after - budget);
            if (due > after)
            {
                WaitTime(due - after);
            }
        }
        if (_options.ScreenshotPath is { } final)
        {
            _screenshotFailed = !WriteScreenshot(final);
        }
    }

    /// <summary>
    /// What a drawn frame may take before it counts as slow. With vsync a present waits for the
    /// monitor, so a frame never beats its refresh: only frames clearly past both count.
    /// </summary>
    private double DrawingBudget(double period) => Math.Max(period, _refreshPeriod) * 1.25;

    private void Present(RaylibRenderer renderer, FrameRecording recording, bool untitled, bool lastFrame, bool snapshot)
    {
        BeginDrawing();
        if (!recording.HasStaticLayer)
        {
            // A static layer covers the whole window with its background: a clear under it is wasted.
            ClearBackground(new Color(16, 20, 32, 255));
        }
        recording.Replay(renderer);
        if (untitled)
        {
            DrawTitle();
        }
        // Read before the present: after a swap the back buffer's content is up to the driver.
        if (lastFrame && _options.ScreenshotPath is { } path)
        {
            _screenshotFailed = !WriteScreenshot(path);
        }
        if (snapshot)
        {
            WriteSnapshot();
        }
        CaptureKeyHold.Hold();
        EndDrawing();
    }

    private void DrawTitle()
    {
        const int size = 64;
        int width = MeasureText(_options.Title, size);
        DrawText(_options.Title, (GetScreenWidth() - width) / 2, (GetScreenHeight() - size) / 2, size, new Color(230, 236, 255, 255));
    }

    /// <summary>
    /// F12's shot, under the next number no file has: never over an earlier shot, and never through
    /// a link or anything else someone left under that name in the folder.
    /// </summary>
    private void WriteSnapshot()
    {
        const int Tries = 1000;
        for (int i = 0; i < Tries; i++)
        {
            _snapshots++;
            string path = Path.Combine(_options.SnapshotFolder!, $"screenshot-{_snapshots:D3}.png");
            if (FileProbe.KindOf(path, followLinks: false) == FileKind.Missing)
            {
                WriteScreenshot(path, FileMode.CreateNew);
                return;
            }
        }
        _host.Log.Write($"No screenshot written: {Tries} names in {_options.SnapshotFolder} are taken.");
    }

    /// <summary>
    /// Writes the frame drawn so far as PNG; false, with a log line, when it could not be written.
    /// The file is written here, not by raylib's ExportImage, which reports a write that failed
    /// (on a full disk, say) as a success when closing the file does not fail too.
    /// </summary>
    private bool WriteScreenshot(string path, FileMode mode = FileMode.Create)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _host.Log.Write($"The screenshot could not be written to {path}: {error.Message.ReplaceLineEndings(" ")}");
            return false;
        }
        // The frame's shapes wait in raylib's batch until it is drawn.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        byte[]? png = PngEncoder.Encode(image);
        UnloadImage(image);
        if (png is null)
        {
            _host.Log.Write($"The screenshot could not be written to {full}: the frame could not be encoded as PNG.");
            return false;
        }
        try
        {
            using var file = new FileStream(full, mode, FileAccess.Write, FileShare.None, bufferSize: 0);
            file.Write(png);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A full disk is an IOException; a file past the size limit (EFBIG) an ArgumentOutOfRangeException.
            _host.Log.Write($"The screenshot could not be written to {full}: {error.Message.ReplaceLineEndings(" ")}");
            return false;
        }
        _host.Log.Write($"Screenshot written to {full}");
        return true;
    }
}
