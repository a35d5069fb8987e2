using Malletra.Engine.Diagnostics;
using Malletra.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Malletra.Engine.Raylib;

/// <summary>
/// The window's memory and shape: where and how large it was last run (read at start, written at
/// the end), the shape the game's orientation asks for (portrait 9:16 or landscape 16:9, turned
/// about its centre), and the player's own moves and resizes, told apart from the game's.
/// </summary>
internal sealed class WindowShaper
{
    private readonly ScreenServices _screen;
    private readonly DebugLog _log;
    private readonly WindowStateFile? _stateFile;
    private int _orientationRequests = -1;
    private int _longSide;
    private (int X, int Y)? _centre;
    private WindowState? _windowed;
    private (int Width, int Height)? _reshapingTo;
    private (int Width, int Height) _shaped;
    private (int X, int Y)? _placedAt;
    private int _reshapeFrames;
    private bool _leftFullscreen;

    public WindowShaper(ScreenServices screen, DebugLog log, WindowOptions options)
    {
        _screen = screen;
        _log = log;
        _longSide = options.Width;
        _shaped = (options.Width, options.Height);
        _stateFile = options.WindowStatePath is { } statePath ? new WindowStateFile(statePath, log) : null;
    }

    public static bool IsFullscreen() => IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

    /// <summary>Puts a new window where the last run left it, fullscreen if asked or if it was; before the first frame.</summary>
    public void Restore(bool? fullscreen)
    {
        var remembered = _stateFile?.Load();
        if (remembered is { } state)
        {
            _longSide = Math.Max(state.Width, state.Height);
            _centre = WindowPlacement.Centre(state, Monitors());
            if (_centre is null)
            {
                _log.Write("The window's remembered place is off every screen; it opens centred instead.");
            }
            else
            {
                // Before the first frame, so that the frame's own reading of the window finds it where it was.
                PlaceAroundCentre(GetScreenWidth(), GetScreenHeight());
            }
        }
        if (fullscreen ?? remembered?.Fullscreen ?? false)
        {
            ToggleBorderlessWindowed();
        }
    }

    /// <summary>At the end of a run: the last windowed state, or for a run that was fullscreen throughout the one it started from, marked fullscreen.</summary>
    public void SaveAtClose() => Save(_windowed ?? (IsFullscreen() ? StartingState() : null));

    /// <summary>When the window is gone: raylib's own record of it, no request to the server; the place and size are as the window last had them.</summary>
    public void SaveLastKnown() => Save(_windowed);

    /// <summary>Portrait 9:16 or landscape 16:9, as large as fits the monitor comfortably.</summary>
    public void FollowOrientation()
    {
        var screen = _screen;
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

    /// <summary>The window's place and size while it is a window, kept for the next run and for turning it.</summary>
    public void Remember()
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

    private void Save(WindowState? last)
    {
        if (_stateFile is not null && last is { } state)
        {
            _stateFile.Save(state with { Fullscreen = IsFullscreen() });
        }
    }
}
