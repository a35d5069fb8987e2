/*
 * Writes three Markdown tables to the given writer: drill results per level, a ladder between the
 * fixed levels, and ADAPTIVE against those levels. Run takes drill outcomes from ComputerSetPieces
 * and match tallies from Series, which steps a fresh ComputerTable until its end popup is up and
 * has FinalScore parse the score from that text. Series tallies from the point of view of its
 * first argument, so Run passes the level of interest first. Seeds derive from Seed, the level or
 * pairing, and the match number.
 */
using System.Diagnostics;
using System.Globalization;
using Malletra.Match;
using Malletra.Testing;

namespace Malletra.Benchmarks;

/// <summary>
/// How well each level of the computer plays, measured on seeded drills and matches, headless: saves,
/// goals from a puck at rest, pucks dug off the rails, own goals, a ladder of matches between the
/// levels and how close ADAPTIVE keeps its matches.
/// </summary>
internal static class ComputerReport
{
    private const int Seed = 20240612;
    /// <summary>
    /// Opponents for the ADAPTIVE table; the drill table spells out its own list because it
    /// includes ADAPTIVE too.
    /// </summary>
    private static readonly ComputerLevel[] Fixed = [ComputerLevel.Easy, ComputerLevel.Medium, ComputerLevel.Hard];

    public static void Run(TextWriter output, int episodes, int matches)
    {
        var clock = Stopwatch.StartNew();
        output.WriteLine($"Drills: {episodes} of each per level. Matches: {matches} first-to-7 per pairing, sides alternated. Seed {Seed}.");
        output.WriteLine();
        output.WriteLine("| Level | Defend: saves | Hit: goals in 4 s | Prepare: over the line in 3 s | Own goals |");
        output.WriteLine("|---|---:|---:|---:|---:|");
        foreach (var level in new[] { ComputerLevel.Easy, ComputerLevel.Medium, ComputerLevel.Hard, ComputerLevel.Adaptive })
        {
            // One instance serves the level's whole loop and its drills draw from one random
            // sequence, so changing their order or number changes the pucks that later drills get.
            using var drills = new ComputerSetPieces(level, Seed + (int)level);
            int saves = 0, hits = 0, prepared = 0, own = 0;
            for (int i = 0; i < episodes; i++)
            {
                var defend = drills.Defend();
                var hit = drills.Hit();
                var prepare = drills.Prepare();
                saves += defend.Success ? 1 : 0;
                hits += hit.Success ? 1 : 0;
                prepared += prepare.Success ? 1 : 0;
                // A drill adds at most one own goal and an episode has three drills, hence the 3 *
                // episodes in the row below.
                own += (defend.OwnGoal ? 1 : 0) + (hit.OwnGoal ? 1 : 0) + (prepare.OwnGoal ? 1 : 0);
            }
            output.WriteLine($"| {level.ToString().ToUpperInvariant()} | {Share(saves, episodes)} | {Share(hits, episodes)} | {Share(prepared, episodes)} | {own} of {3 * episodes} ({Percent(own, 3 * episodes)}) |");
        }
        output.WriteLine();
        output.WriteLine("| Ladder | Wins of the stronger | Wins of the weaker | Unfinished | Mean goals a match |");
        output.WriteLine("|---|---:|---:|---:|---:|");
        // The pairs are written weaker first, but Series gets the stronger first, so FirstWins
        // belongs to the stronger.
        foreach (var (weak, strong) in new[] { (ComputerLevel.Easy, ComputerLevel.Medium), (ComputerLevel.Medium, ComputerLevel.Hard), (ComputerLevel.Easy, ComputerLevel.Hard) })
        {
            var result = Series(strong, weak, matches);
            output.WriteLine($"| {Name(strong)} vs {Name(weak)} | {Share(result.FirstWins, matches)} | {Share(result.SecondWins, matches)} | {result.Unfinished} | {result.Goals / (double)matches:0.0} |");
        }
        output.WriteLine();
        output.WriteLine("| Adaptive against | Within 3 goals | ADAPTIVE wins | Mean final skill |");
        output.WriteLine("|---|---:|---:|---:|");
        foreach (var level in Fixed)
        {
            var result = Series(ComputerLevel.Adaptive, level, matches);
            output.WriteLine($"| {Name(level)} | {Share(result.Close, matches)} | {Share(result.FirstWins, matches)} | {result.FinalSkill / matches:0.00} |");
        }
        output.WriteLine();
        output.WriteLine($"Wall time {clock.Elapsed.TotalSeconds:0} s.");
    }

    private static Series Series(ComputerLevel first, ComputerLevel second, int matches)
    {
        var result = new Series();
        for (int i = 0; i < matches; i++)
        {
            // Swapping sides on odd matches keeps an advantage of one side from favouring a level.
            bool firstOnLeft = i % 2 == 0;
            var lineup = firstOnLeft ? new MatchLineup(first, second) : new MatchLineup(second, first);
            using var table = new ComputerTable(lineup, Seed + 1000 * (int)first + 100 * (int)second + i);
            var started = table.StartMatch(new MatchSettings(MatchMode.HighScore, 7) { Lineup = lineup });
            long frames = 0;
            // The limit is 108,000 frames, thirty minutes of game at 60 frames a second, so a
            // match that never ends cannot hang the report.
            while (!table.IsOver && frames++ < 60L * 60 * 30)
            {
                table.Step();
            }
            // A match that hit the limit or whose start task faulted is counted here and skips the
            // tallies below, which need a final score.
            if (!table.IsOver || started.IsFaulted)
            {
                result.Unfinished++;
                continue;
            }
            var (left, right) = FinalScore(table);
            // Turns sides back into levels: in match 1 the first level plays on the right, so "(3
            // x 7)" gives it 7 goals and the other 3.
            int firstGoals = firstOnLeft ? left : right, secondGoals = firstOnLeft ? right : left;
            result.FirstWins += firstGoals > secondGoals ? 1 : 0;
            result.SecondWins += secondGoals > firstGoals ? 1 : 0;
            // Three goals apart still counts as close: 7 to 4 does, 7 to 3 does not.
            result.Close += Math.Abs(firstGoals - secondGoals) <= 3 ? 1 : 0;
            result.Goals += left + right;
            var firstPlayer = firstOnLeft ? table.Left : table.Right;
            result.FinalSkill += firstPlayer!.Brain.Skill;
        }
        return result;
    }

    /// <summary>The score as the end popup shows it: "(7 x 3)" under the winner's line.</summary>
    private static (int Left, int Right) FinalScore(ComputerTable table)
    {
        string text = table.PopupText.Value;
        int open = text.IndexOf('(', StringComparison.Ordinal);
        if (open < 0)
        {
            return (0, 0);
        }
        // "(7 x 3)" is cut to "7 x 3" and split into "7" and "3"; the separator, spaces included,
        // must match the popup's wording.
        string[] parts = text[(open + 1)..].TrimEnd(')').Split(" x ");
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static string Name(ComputerLevel level) => level.ToString().ToUpperInvariant();

    private static string Share(int count, int of) => $"{count} of {of} ({Percent(count, of)})";

    /// <summary>
    /// 3 of 8 gives "37.5 %"; a zero total gives a dash, as there is nothing to divide by.
    /// </summary>
    private static string Percent(int count, int of) => of == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * count / of:0.0} %");
}
