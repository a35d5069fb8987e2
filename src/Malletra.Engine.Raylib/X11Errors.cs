using System.Runtime.InteropServices;

namespace Malletra.Engine.Raylib;

/// <summary>
/// Takes the X errors that Xlib's default handler would end the process for, with exit code 1 and
/// not a word in the log: another program destroying the game's window is one, as every later
/// request on the window fails. The game cannot carry on past such an error: Mesa's software GL
/// goes on with the sizes a failed request left unset and corrupts its heap, so the handler ends
/// the process itself, after the window's last words (a log line, the window's state saved).
/// Xlib takes one error handler for the whole process, hence the process-wide state here. GLFW
/// puts back whatever handler it found after each of its own checks.
/// </summary>
internal static unsafe class X11Errors
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static readonly string[] CoreNames =
    [
        "BadRequest", "BadValue", "BadWindow", "BadPixmap", "BadAtom", "BadCursor", "BadFont", "BadMatch", "BadDrawable",
        "BadAccess", "BadAlloc", "BadColor", "BadGC", "BadIDChoice", "BadName", "BadLength", "BadImplementation",
    ];

    private static Func<string, bool, int>? _lastWords;
    private static int _ending;

    /// <summary>
    /// Puts the handler in, on Linux where libX11 is there; elsewhere, or without it, does nothing.
    /// <paramref name="lastWords"/> is handed the line to log and whether the game's own window is
    /// gone, and returns the exit code; the process ends with it.
    /// </summary>
    public static void Install(Func<string, bool, int> lastWords)
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libX11.so.6", out nint library)
            || !NativeLibrary.TryGetExport(library, "XSetErrorHandler", out nint setHandler))
        {
            return;
        }
        _lastWords = lastWords;
        _ = ((delegate* unmanaged<delegate* unmanaged<nint, XErrorEvent*, int>, nint>)setHandler)(&OnError);
    }

    /// <summary>The line for the log, and whether the error says the game's own window is gone.</summary>
    private static (string Line, bool WindowGone) Describe(byte code, byte request, ulong resource, bool ownResource)
    {
        string name = code >= 1 && code <= CoreNames.Length ? CoreNames[code - 1] : $"error {code}";
        bool gone = ownResource && code is BadWindow or BadDrawable;
        return gone
            ? ($"The window is gone (X {name} on 0x{resource:x}, request {request}): another program destroyed it. The game quits as from the close button.", true)
            : ($"The X server refused a request of the window (X {name} on 0x{resource:x}, request {request}): the game cannot go on.", false);
    }

    // Never returns to Xlib once an error has come, and never throws into it.
    [UnmanagedCallersOnly]
    private static int OnError(nint display, XErrorEvent* error)
    {
        if (Interlocked.Exchange(ref _ending, 1) != 0)
        {
            // An error during the last words themselves.
            return 0;
        }
        int exitCode = 1;
        try
        {
            var (line, gone) = Describe(error->ErrorCode, error->RequestCode, error->ResourceId, OwnResource(display, error->ResourceId));
            exitCode = _lastWords?.Invoke(line, gone) ?? 1;
        }
        catch (Exception failure)
        {
            Console.Error.WriteLine($"An X error, and its handling failed: {failure}");
        }
        Environment.Exit(exitCode);
        return 0;
    }

    /// <summary>Whether the resource was made on this connection, the game's: a window of another program's is not.</summary>
    private static bool OwnResource(nint display, ulong resource)
    {
        if (display == 0)
        {
            return false;
        }
        var ids = (DisplayIds*)display;
        return (resource & ~(ulong)ids->ResourceMask) == ids->ResourceBase;
    }

    /// <summary>Xlib's XErrorEvent.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    /// <summary>The head of Xlib's Display as Xlib.h lays it out, up to the connection's range of resource ids (private3 and private4).</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayIds
    {
        public nint ExtData;
        public nint Private1;
        public int Fd;
        public int Private2;
        public int ProtocolMajor;
        public int ProtocolMinor;
        public nint Vendor;
        public nuint ResourceBase;
        public nuint ResourceMask;
    }
}
