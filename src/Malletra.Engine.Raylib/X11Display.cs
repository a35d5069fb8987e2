using System.Runtime.InteropServices;

namespace Malletra.Engine.Raylib;

/// <summary>
/// A connection to the X server the game's window will open on, made before raylib tries. On
/// Linux raylib's window layer (GLFW, built for X11 only) crashes inside window creation when it
/// has no display, before raylib can report the failure; asking Xlib first, as GLFW itself will,
/// turns that into a message. The connection is held until the window is open: an X server with
/// no client left resets, and a connection made during the reset fails.
/// </summary>
internal sealed unsafe class X11Display : IDisposable
{
    private readonly delegate* unmanaged<nint, int> _close;
    private nint _display;

    private X11Display(nint display, delegate* unmanaged<nint, int> close)
    {
        _display = display;
        _close = close;
    }

    /// <summary>
    /// Connects to the display; null with <paramref name="problem"/> saying why when there is
    /// none. Null with no problem on other systems, which have no such check.
    /// </summary>
    public static X11Display? Connect(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        string which = string.IsNullOrEmpty(name) ? "DISPLAY is not set" : $"DISPLAY is {name}";
        // Kept loaded: GLFW loads the same library next, and an unloaded one can leave thread-exit hooks behind.
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint library))
        {
            problem = $"No display could be opened ({which}, and the X11 library libX11.so.6 is not installed): the game needs an X11 display.";
            return null;
        }
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out nint close))
        {
            problem = $"No display could be opened ({which}, and libX11.so.6 lacks XOpenDisplay): the game needs an X11 display.";
            return null;
        }
        // A null name makes Xlib read DISPLAY itself, exactly as GLFW will.
        nint display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (display == 0)
        {
            problem = $"No display could be opened ({which}): the game needs an X11 display (Wayland desktops provide one through XWayland).";
            return null;
        }
        return new X11Display(display, (delegate* unmanaged<nint, int>)close);
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _ = _close(_display);
            _display = 0;
        }
    }
}
