using System.Globalization;
using Malletra.Match;
using Malletra.Testing;

namespace Malletra.Benchmarks;

/// <summary>
/// Seeded matches of HARD against HARD, first to 7, rendered through the real feed, mixer and
/// limiter on the headless clock (as <c>--record-sound</c> renders them) and read with the
/// BS.1770 meter: integrated loudness, the loudest momentary and short-term loudness, true peak,
/// samples at full scale, and how far the limiter had to pull the gain down.
/// </summary>
internal static class SoundReport
{
    public static void Run(TextWriter output, int matches)
    {
        output.WriteLine("Each sound alone through the mixer: the bed's integrated loudness, every event's loudest momentary:");
        double goal = MixBalance.Loudness(MixBalance.Sound.Goal);
        foreach (var sound in MixBalance.All)
        {
            double lufs = sound == MixBalance.Sound.Goal ? goal : MixBalance.Loudness(sound);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {sound,-24} {lufs,6:0.0} LUFS   {lufs - goal,6:+0.0;-0.0;0.0} LU from the goal"));
        }
        output.WriteLine();
        output.WriteLine($"{matches} matches, HARD against HARD, first to 7, rendered headless through the mixer and limiter:");
        output.WriteLine("  seed   length   integrated   max momentary   max short-term   true peak   at full scale   limiter down to");
        for (int seed = 1; seed <= matches; seed++)
        {
            var (meter, seconds, lowest, at) = MatchSoundRender.Play(seed, goals: 7, ComputerLevel.Hard);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {seed,4}   {seconds,5:0} s   {meter.IntegratedLufs,6:0.0} LUFS   {meter.MaxMomentaryLufs,8:0.0} LUFS   {meter.MaxShortTermLufs,9:0.0} LUFS   {meter.TruePeakDbtp,5:0.0} dBTP   {meter.FullScaleSamples,13}   {20 * Math.Log10(lowest),6:0.0} dB at {at,5:0.0} s"));
        }
    }
}
