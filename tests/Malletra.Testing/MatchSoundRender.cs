using Malletra.Engine.Audio.Metering;
using Malletra.Engine.Audio.Mixing;
using Malletra.Match;

namespace Malletra.Testing;

/// <summary>
/// A seeded match between two computers rendered through the real feed, mixer and limiter on the
/// headless clock, as <c>--record-sound</c> renders it, into a loudness meter.
/// </summary>
internal static class MatchSoundRender
{
    /// <summary>Plays first to <paramref name="goals"/> (or until <paramref name="maxSeconds"/>) and returns the meter and the seconds played.</summary>
    public static (LoudnessMeter Meter, double Seconds, float LowestLimiterGain, double LowestAt) Play(int seed, int goals, ComputerLevel level = ComputerLevel.Hard, double maxSeconds = 600)
    {
        var lineup = new MatchLineup(level, level);
        using var table = new ComputerTable(lineup, seed);
        var meter = new LoudnessMeter(MixFormat.SampleRate);
        using var recorder = new SoundRecorder(table.Host.Audio, block => meter.Add(block));
        table.StartMatch(new MatchSettings(MatchMode.HighScore, (uint)goals) { Lineup = lineup });
        var frame = TimeSpan.FromTicks((long)Math.Round(ComputerTable.Frame * TimeSpan.TicksPerSecond));
        long frames = 0;
        for (; !table.IsOver && frames < maxSeconds * 60; frames++)
        {
            table.Step();
            recorder.RenderFrame(frame);
        }
        // The end's horn and crowd ring on under the popup.
        for (int i = 0; i < 120; i++, frames++)
        {
            table.Step();
            recorder.RenderFrame(frame);
        }
        return (meter, frames / 60.0, recorder.Mixer.LowestLimiterGain, recorder.Mixer.LowestLimiterGainSeconds);
    }
}
