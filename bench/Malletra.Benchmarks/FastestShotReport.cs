/*
 * Plays the matches one after another on seeded tables, keeps the fastest shot that each table's
 * StatisticsRecorder holds, then sorts the list and prints quantiles, the count at the cap and a
 * text histogram. Speeds stay in table units until they are printed or put in buckets. At least
 * one match is needed, since the quantiles index into the list.
 */
using System.Globalization;
using Malletra.Match;
using Malletra.Match.Statistics;
using Malletra.Testing;

namespace Malletra.Benchmarks;

/// <summary>
/// The end popup's fastest shot over many seeded matches of HARD against MEDIUM, first to 7, sides
/// taken in turn: how the fastest shots spread, and how many sit at the puck's cap.
/// </summary>
internal static class FastestShotReport
{
    public static void Run(TextWriter output, int matches)
    {
        float cap = Match.MatchTuning.Default.PuckMaximumSpeed;
        // Takes the table's full length as 2.4 metres; 3.6 turns metres per second into km/h. A
        // puck covering that length in one second shows as 8.64 km/h.
        float toKmh = 2.4f / (2f * Match.TableGeometry.HalfLength) * 3.6f;
        var fastest = new List<float>();
        for (int i = 0; i < matches; i++)
        {
            var lineup = i % 2 == 0 ? new MatchLineup(ComputerLevel.Hard, ComputerLevel.Medium) : new MatchLineup(ComputerLevel.Medium, ComputerLevel.Hard);
            using var table = new ComputerTable(lineup, 5000 + i);
            table.StartMatch(new MatchSettings(MatchMode.HighScore, 7) { Lineup = lineup });
            for (long frame = 0; !table.IsOver && frame < 60L * 60 * 30; frame++)
            {
                table.Step();
            }
            var statistics = table.Scene.FindComponent<StatisticsRecorder>()!.Statistics;
            fastest.Add(statistics.FastestShot);
        }
        // The minimum, the maximum and Quantile read by position, so the list must be in ascending
        // order first.
        fastest.Sort();
        string Kmh(float speed) => (speed * toKmh).ToString("0", CultureInfo.InvariantCulture);
        // Picks the nearest element without interpolating: for 200 matches, 0.25 * 199 = 49.75
        // rounds to index 50.
        float Quantile(double q) => fastest[(int)Math.Round(q * (fastest.Count - 1))];
        // The half percent of tolerance also counts shots that end up just under the cap.
        int atCap = fastest.Count(s => s >= cap * 0.995f);
        output.WriteLine($"{matches} matches, HARD against MEDIUM, first to 7. Fastest shot of each match, km/h (cap {Kmh(cap)}):");
        output.WriteLine($"  min {Kmh(fastest[0])}, 10% {Kmh(Quantile(0.1))}, 25% {Kmh(Quantile(0.25))}, median {Kmh(Quantile(0.5))}, 75% {Kmh(Quantile(0.75))}, 90% {Kmh(Quantile(0.9))}, max {Kmh(fastest[^1])}");
        output.WriteLine($"  at the cap: {atCap} of {matches}");
        for (int bucket = 0; bucket * 5 <= (int)(cap * toKmh); bucket++)
        {
            // Rounding comes before the integer division so the buckets agree with their
            // whole-number labels: 37.6 becomes 38, which falls in 35-39.
            int count = fastest.Count(s => (int)MathF.Round(s * toKmh) / 5 == bucket);
            if (count > 0)
            {
                // Sixty marks would stand for the whole set of matches; rounding up leaves at
                // least one mark for a bucket that holds a single match.
                output.WriteLine($"  {bucket * 5,3}-{bucket * 5 + 4,-3} km/h {new string('#', (int)Math.Ceiling(count * 60.0 / matches)),-60} {count}");
            }
        }
    }
}
