using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Malletra.Engine.Diagnostics;
using Raylib_cs;

namespace Malletra.Engine.Raylib;

/// <summary>
/// Sends raylib's own trace lines to a game log instead of standard output, each behind its level
/// ("raylib WARNING: ..."). Raylib takes one callback for the whole process, so this holds the one
/// process-wide sink the game has: the desktop routes it once, to the log of the host it runs.
/// </summary>
public static unsafe class RaylibTrace
{
    private static DebugLog? _sink;

    /// <summary>From now on raylib writes to <paramref name="log"/>; call it before the window opens.</summary>
    public static void RouteTo(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Volatile.Write(ref _sink, log);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>A raylib line as the log shows it.</summary>
    public static string Format(TraceLogLevel level, string message) => $"raylib {LevelName(level)}: {message}";

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // Nothing may unwind into raylib's C frames: a line that cannot be formatted is dropped.
        try
        {
            if (Volatile.Read(ref _sink) is { } sink)
            {
                sink.Write(Format((TraceLogLevel)level, Logging.GetLogMessage((nint)text, (nint)args)));
            }
        }
        catch (Exception)
        {
        }
    }

    private static string LevelName(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        TraceLogLevel.Fatal => "FATAL",
        _ => $"LEVEL {(int)level}",
    };
}
