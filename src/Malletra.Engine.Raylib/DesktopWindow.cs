using System.Diagnostics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Malletra.Engine.Raylib;

/// <summary>
/// Runs a host in a native window: reads the platform's input into the host, runs a frame, lets the
/// host's systems draw, presents. Raylib is called from this backend only.
/// </summary>
public sealed class DesktopWindow
{
    private readonly GameHost _host;
    private readonly WindowOptions _options;

    public DesktopWindow(GameHost host, WindowOptions options)
    {
        _host = host;
        _options = options;
    }

    /// <summary>Opens the window and runs until the player or the game quits; returns the exit code.</summary>
    public int Run()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        InitWindow(_options.Width, _options.Height, _options.Title);
        if (!IsWindowReady())
        {
            _host.Log.Write("The window could not be opened: is a display available?");
            return 1;
        }
        try
        {
            // Escape is the game's back key, not a way to close the window.
            SetExitKey(KeyboardKey.Null);
            if (_options.Fullscreen)
            {
                ToggleBorderlessWindowed();
            }
            Loop();
        }
        finally
        {
            _host.Dispose();
            CloseWindow();
        }
        return 0;
    }

    private void Loop()
    {
        var stopwatch = Stopwatch.StartNew();
        var last = stopwatch.Elapsed;
        int frames = 0;
        int appliedRate = int.MinValue;
        while (!WindowShouldClose() && !_host.Application.QuitRequested)
        {
            if (_host.Application.TargetFrameRate != appliedRate)
            {
                appliedRate = _host.Application.TargetFrameRate;
                SetTargetFPS(appliedRate > 0 ? appliedRate : 60);
            }
            ReadKeys();
            if (_host.Input.WasKeyPressed(Key.F11))
            {
                ToggleBorderlessWindowed();
            }

            var now = stopwatch.Elapsed;
            BeginDrawing();
            ClearBackground(new Color(16, 20, 32, 255));
            _host.RunFrame(now - last);
            last = now;
            if (_host.Scenes.LoadedScenes.Count == 0)
            {
                DrawTitle();
            }
            EndDrawing();

            frames++;
            if (frames == 1)
            {
                // The first present compiles shaders and maps the window: not a frame the game should feel.
                last = stopwatch.Elapsed;
            }
            bool lastFrame = _options.MaxFrames is { } max && frames >= max;
            if (lastFrame)
            {
                WriteScreenshot();
                break;
            }
        }
        if (_options.MaxFrames is null && _options.ScreenshotPath is not null)
        {
            WriteScreenshot();
        }
    }

    private void DrawTitle()
    {
        const int size = 64;
        int width = MeasureText(_options.Title, size);
        DrawText(_options.Title, (GetScreenWidth() - width) / 2, (GetScreenHeight() - size) / 2, size, new Color(230, 236, 255, 255));
    }

    private void ReadKeys()
    {
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            var key = KeyMap.ToEngine((KeyboardKey)code);
            if (key != Key.None)
            {
                _host.Input.QueueKeyDown(key);
            }
        }
        foreach (var (raylib, engine) in KeyMap.All)
        {
            if (_host.Input.IsKeyDown(engine) && IsKeyUp(raylib))
            {
                _host.Input.QueueKeyUp(engine);
            }
        }
    }

    private void WriteScreenshot()
    {
        if (_options.ScreenshotPath is not { } path)
        {
            return;
        }
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = LoadImageFromScreen();
        bool written = ExportImage(image, full);
        UnloadImage(image);
        _host.Log.Write(written ? $"Screenshot written to {full}" : $"The screenshot could not be written to {full}");
    }
}
