/*
 * Routes raylib's trace output into a fresh DebugLog, sends two probe lines through raylib itself
 * and checks that both arrive formatted, with their level in front.
 */
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Raylib;
using Raylib_cs;

namespace Malletra.EndToEnd;

public class RaylibTraceTests
{
    [Fact]
    public void Raylibs_lines_reach_the_log_formatted_by_the_c_library_behind_their_level()
    {
        var log = new DebugLog();
        RaylibTrace.RouteTo(log);

        // Raylib formats the text itself: a doubled percent sign comes out single.
        Raylib.TraceLog(TraceLogLevel.Warning, "TRACE PROBE: 100%% routed");
        Raylib.TraceLog(TraceLogLevel.Error, "TRACE PROBE: second");

        // Only the probes are compared, in order, so other raylib lines cannot fail the test.
        Assert.Equal(["raylib WARNING: TRACE PROBE: 100% routed", "raylib ERROR: TRACE PROBE: second"], log.Lines.Where(l => l.Contains("TRACE PROBE", StringComparison.Ordinal)));
    }
}
