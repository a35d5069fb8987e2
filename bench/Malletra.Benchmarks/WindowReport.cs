using System.Diagnostics;
using Malletra.Engine.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Malletra.Benchmarks;

/// <summary>
/// Frame rate and frame gaps of the match drawn in a real window, the way a player gets them:
/// each frame simulated, drawn and presented with vsync off, timed from one present to the next.
/// Blocks of the game's frame alternate with blocks of its floor (Raylib alone drawing the same
/// shapes without the glows), so both see the same load on a shared machine.
/// </summary>
internal static class WindowReport
{
    private const int Rounds = 4;

    public static void Run(TextWriter output, bool fullscreen, double seconds)
    {
        int width = fullscreen ? 1920 : 1280;
        int height = fullscreen ? 1080 : 720;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(DesktopWindow.WindowFlags | (fullscreen ? ConfigFlags.UndecoratedWindow : 0));
        InitWindow(width, height, "Malletra benchmark");
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("No window: run under xvfb-run where there is no display.");
        }
        SetTargetFPS(0);
        var frame = new WindowFrames();
        try
        {
            frame.Open();
            var game = new List<double>();
            var floor = new List<double>();
            for (int round = 0; round < Rounds; round++)
            {
                Time(frame.Floor, seconds / Rounds, floor);
                Time(frame.Match, seconds / Rounds, game);
            }
            output.WriteLine($"Window {GetScreenWidth()} x {GetScreenHeight()}, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(default)"}, {frame.ShapeCount} shapes a frame");
            Print(output, "Raylib alone, no glows (floor)", floor);
            Print(output, "The match frame", game);
            output.WriteLine($"Ratio of mean frame times: {Mean(game) / Mean(floor):0.00}");
        }
        finally
        {
            frame.Dispose();
            CloseWindow();
        }
    }

    private static void Time(Action frame, double seconds, List<double> gaps)
    {
        // A few frames first, so a block starts warm.
        for (int i = 0; i < 5; i++)
        {
            frame();
        }
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            frame();
            double now = clock.Elapsed.TotalMilliseconds;
            gaps.Add(now - last);
            last = now;
        }
    }

    private static double Mean(List<double> gaps) => gaps.Average();

    private static void Print(TextWriter output, string name, List<double> gaps)
    {
        var sorted = gaps.Order().ToArray();
        double mean = Mean(gaps);
        output.WriteLine($"{name,-32} {1000.0 / mean,7:0.0} fps  mean {mean,6:0.00} ms  p95 {Percentile(sorted, 0.95),6:0.00} ms  p99 {Percentile(sorted, 0.99),6:0.00} ms  ({gaps.Count} frames)");
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
