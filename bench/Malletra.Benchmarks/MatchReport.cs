/*
 * Steps a scripted match to its end and reads the thread's allocation counter around each frame,
 * sorting the bytes into play and everything else. MatchTable's constructor has already begun the
 * match, so the opening falls inside the measured loop. The totals are written once the match is
 * over; a match that outlasts MaxFrames throws instead.
 */
using System.Diagnostics;
using Malletra.Match;

namespace Malletra.Benchmarks;

/// <summary>
/// Plays one whole match of two scripted strikers, first to 7, and tells where the allocations fall:
/// frames in play against frames of the opening, goal sequences and the end.
/// </summary>
internal static class MatchReport
{
    /// <summary>
    /// Thirty minutes of game at 60 frames a second, 108,000 frames.
    /// </summary>
    public const int MaxFrames = 60 * 60 * 30;

    /// <param name="continuousCollision">False turns off Aether's continuous collision, to tell its allocations from ours.</param>
    public static void Run(TextWriter output, bool continuousCollision = true)
    {
        // The setting is static: it applies to the whole process and keeps this value after Run
        // returns.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuousCollision;
        using var table = new MatchTable(new MatchSettings(MatchMode.HighScore, 7), strikers: true);
        long playFrames = 0, playBytes = 0, playAllocatingFrames = 0, otherFrames = 0, otherBytes = 0, frames = 0;
        long maxPlayFrameBytes = 0;
        var clock = Stopwatch.StartNew();
        while (!table.IsOver && frames < MaxFrames)
        {
            bool before = table.InPlay;
            uint goals = table.Goals;
            // Read after InPlay and Goals and again right after PlayFrame, so the bookkeeping
            // stays out of the frame's bytes.
            long start = GC.GetAllocatedBytesForCurrentThread();
            table.PlayFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            frames++;
            // A frame counts as play if play was on at both ends and the score did not move; the
            // goal check excludes a scoring frame even while InPlay still holds.
            if (before && table.InPlay && goals == table.Goals)
            {
                playFrames++;
                playBytes += bytes;
                playAllocatingFrames += bytes > 0 ? 1 : 0;
                maxPlayFrameBytes = Math.Max(maxPlayFrameBytes, bytes);
            }
            else
            {
                otherFrames++;
                otherBytes += bytes;
            }
        }
        clock.Stop();
        if (!table.IsOver)
        {
            throw new InvalidOperationException($"The match did not end within {MaxFrames} frames (score {table.ScoreShown}).");
        }
        // For example, 10,800 frames in 2 s of wall time are 180 s of game, 5400 frames/s and 90x
        // real time.
        output.WriteLine($"Match over at {table.ScoreShown} after {frames} frames ({frames / 60.0:0.0} s of game) in {clock.Elapsed.TotalMilliseconds:0} ms: {frames / clock.Elapsed.TotalSeconds:0} frames/s, {frames / 60.0 / clock.Elapsed.TotalSeconds:0}x real time (first run, JIT included).");
        output.WriteLine($"In play: {playFrames} frames, {playBytes} B in all, {playAllocatingFrames} frames allocated, the most {maxPlayFrameBytes} B.");
        // Integer division drops the fraction of a byte, and the check avoids dividing by zero.
        output.WriteLine($"Opening, goal sequences and end: {otherFrames} frames, {otherBytes} B ({(otherFrames == 0 ? 0 : otherBytes / otherFrames)} B a frame).");
        output.WriteLine($"Dead pucks dropped back on the spot: {table.Drops}. Errors logged: {table.Host.Log.ErrorCount}.");
    }
}
