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
    private int _orientationRequests = -1;
    private int _snapshots;
    private bool _screenshotFailed;
    private int _longSide;
    private (int X, int Y)? _centre;
    private WindowState? _windowed;
    private WindowStateFile? _stateFile;
    private (int Width, int Height)? _reshapingTo;
    private (int Width, int Height) _shaped;
    private (int X, int Y)? _placedAt;
    private int _reshapeFrames;
    private bool _leftFullscreen;
    // Asked once: the monitor's mode is a round trip to the X server.
    private double _refreshPeriod;

    /// <summary>How the window is opened; the window benchmarks open theirs the same way.</summary>
    internal static ConfigFlags WindowFlags => ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow;

    public DesktopWindow(GameHost host, WindowOptions options)
    {
        _host = host;
        _options = options;
        _longSide = options.Width;
        _shaped = (options.Width, options.Height);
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
            _stateFile = _options.WindowStatePath is { } statePath ? new WindowStateFile(statePath, _host.Log) : null;
            var remembered = _stateFile?.Load();
            if (remembered is { } state)
            {
                _longSide = Math.Max(state.Width, state.Height);
                _centre = WindowPlacement.Centre(state, Monitors());
                if (_centre is null)
                {
                    _host.Log.Write("The window's remembered place is off every screen; it opens centred instead.");
                }
                else
                {
                    // Before the first frame, so that the frame's own reading of the window finds it where it was.
                    PlaceAroundCentre(GetScreenWidth(), GetScreenHeight());
                }
            }
            if (_options.Fullscreen ?? remembered?.Fullscreen ?? false)
            {
                ToggleBorderlessWindowed();
            }
            int refresh = GetMonitorRefreshRate(GetCurrentMonitor());
            _refreshPeriod = refresh > 0 ? 1.0 / refresh : 0.0;
            WindowOpened?.Invoke(_host);
            Loop(renderer);
        }
        finally
        {
            Closing?.Invoke(ExitCode);
            // A run that was fullscreen throughout has no windowed state of its own: the one it started from is kept, marked fullscreen.
            SaveWindowState(_windowed ?? (IsFullscreen() ? StartingState() : null));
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

    private void SaveWindowState(WindowState? last)
    {
        if (_stateFile is not null && last is { } state)
        {
            _stateFile.Save(state with { Fullscreen = IsFullscreen() });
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
        // raylib's own record of the window, no request to the server: the place and size were kept as the window last had them.
        SaveWindowState(_windowed);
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
            FollowOrientation();
            input.Read();
            _host.Application.HasFocus = IsWindowFocused();
            if (IsKeyPressed(KeyboardKey.F11))
            {
                ToggleBorderlessWindowed();
            }
            _host.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
            Remember();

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

    /// <summary>Portrait 9:16 or landscape 16:9, as large as fits the monitor comfortably.</summary>
    private void FollowOrientation()
    {
        var screen = _host.Screen;
        if (screen.OrientationRequests == _orientationRequests)
        {
            return;
        }
        _orientationRequests = screen.OrientationRequests;
        if (IsFullscreen())
        {
            // Fullscreen keeps the monitor's shape; the layout fits itself inside it.
            return;
        }
        int monitor = GetCurrentMonitor();
        int monitorWidth = GetMonitorWidth(monitor);
        int monitorHeight = GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            (monitorWidth, monitorHeight) = (1920, 1080);
        }
        bool portrait = screen.Orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        int width, height;
        if (portrait)
        {
            height = Math.Min(_longSide, (int)(monitorHeight * 0.85f));
            width = height * 9 / 16;
        }
        else
        {
            width = Math.Min(_longSide, (int)(monitorWidth * 0.85f));
            height = width * 9 / 16;
            if (height > monitorHeight * 0.85f)
            {
                height = (int)(monitorHeight * 0.85f);
                width = height * 16 / 9;
            }
        }
        _shaped = (width, height);
        if (width == GetScreenWidth() && height == GetScreenHeight())
        {
            return;
        }
        SetWindowSize(width, height);
        _reshapingTo = (width, height);
        _reshapeFrames = 0;
        // Turned about its centre where the player put it; else centred on its monitor.
        if (_centre is not null)
        {
            PlaceAroundCentre(width, height);
        }
        else
        {
            SetWindowPosition(Math.Max(0, (monitorWidth - width) / 2), Math.Max(0, (monitorHeight - height) / 2));
        }
    }

    /// <summary>Centres the window on its remembered centre, kept whole on its monitor where it fits.</summary>
    private void PlaceAroundCentre(int width, int height)
    {
        var (x, y) = _centre!.Value;
        int monitor = GetCurrentMonitor();
        var origin = GetMonitorPosition(monitor);
        int left = (int)origin.X, top = (int)origin.Y;
        int right = left + GetMonitorWidth(monitor), bottom = top + GetMonitorHeight(monitor);
        int windowX = Math.Max(left, Math.Min(x - width / 2, right - width));
        int windowY = Math.Max(top, Math.Min(y - height / 2, bottom - height));
        SetWindowPosition(windowX, windowY);
        _placedAt = (windowX, windowY);
    }

    private static bool IsFullscreen() => IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

    /// <summary>The window's place and size while it is a window, kept for the next run and for turning it.</summary>
    private void Remember()
    {
        if (IsFullscreen())
        {
            _leftFullscreen = true;
            return;
        }
        if (_leftFullscreen)
        {
            // Back from fullscreen, the window passes through sizes of neither shape (the monitor's
            // first): wait for the shape it had, then shape it afresh for the screen it now shows.
            _leftFullscreen = false;
            _reshapingTo = _shaped;
            _reshapeFrames = 0;
            _orientationRequests = -1;
        }
        if (IsWindowMinimized() || IsWindowHidden())
        {
            return;
        }
        var position = GetWindowPosition();
        int width = GetScreenWidth(), height = GetScreenHeight();
        if (width <= 1 || height <= 1)
        {
            return;
        }
        // Until a reshape has reached the window, its size and place belong to neither shape.
        if (_reshapingTo is { } target && (width, height) != target && ++_reshapeFrames < 30)
        {
            return;
        }
        _reshapingTo = null;
        // A size the game did not set is the player's: its long side is the window's size from now on.
        if ((width, height) != _shaped)
        {
            _longSide = Math.Max(width, height);
            _shaped = (width, height);
        }
        // Where the game put the window (kept on its monitor, perhaps) is not a new place for its centre.
        if (_placedAt != ((int)position.X, (int)position.Y) || _centre is null)
        {
            _centre = ((int)position.X + width / 2, (int)position.Y + height / 2);
            _placedAt = null;
        }
        _windowed = new WindowState(_centre.Value.X, _centre.Value.Y, _longSide, _longSide * 9 / 16, false);
    }

    /// <summary>The windowed state the run started from: the remembered centre and size, else centred on the monitor at its first size.</summary>
    private WindowState StartingState()
    {
        int monitor = GetCurrentMonitor();
        var origin = GetMonitorPosition(monitor);
        var (x, y) = _centre ?? ((int)origin.X + GetMonitorWidth(monitor) / 2, (int)origin.Y + GetMonitorHeight(monitor) / 2);
        return new WindowState(x, y, _longSide, _longSide * 9 / 16, false);
    }

    private static (int X, int Y, int Width, int Height)[] Monitors()
    {
        int count = GetMonitorCount();
        var monitors = new (int, int, int, int)[Math.Max(count, 0)];
        for (int i = 0; i < monitors.Length; i++)
        {
            var position = GetMonitorPosition(i);
            monitors[i] = ((int)position.X, (int)position.Y, GetMonitorWidth(i), GetMonitorHeight(i));
        }
        return monitors;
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
