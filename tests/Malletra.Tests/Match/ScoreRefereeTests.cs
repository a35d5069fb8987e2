/*
 * Checks how the score referees judge each goal: either play pauses for the scorer or the match
 * ends. Judge feeds a string of goals through one growing Score and collects the single journal
 * entry that each goal leaves, and the high-score and best-of tests compare that list with the
 * decisions they expect. The endless and cancellation tests call ProcessScoreAsync themselves,
 * because they look at the token passed on and at the returned task.
 */
using Malletra.Match;
using Malletra.Match.Referees;

namespace Malletra.Tests.Match;

public class ScoreRefereeTests
{
    /// <summary>Plays the goals in order ("L" or "R") and returns what the referee did after each.</summary>
    private static List<string> Judge(Referee referee, RefereeJournal journal, string goals)
    {
        // One Score serves the whole string, and each goal is added before the referee is asked,
        // so the referee judges a total that includes the goal in hand.
        var score = new Score();
        var decisions = new List<string>();
        foreach (char side in goals)
        {
            var player = side == 'L' ? Player.LeftPlayer : Player.RightPlayer;
            score.ScoreGoal(player);
            // Emptying the journal before each call lets Assert.Single prove one decision per
            // goal: a pause together with an end fails, and so does silence.
            journal.Calls.Clear();
            referee.ProcessScoreAsync(player, score, CancellationToken.None).GetAwaiter().GetResult();
            decisions.Add(Assert.Single(journal.Calls));
        }
        return decisions;
    }

    /// <summary>
    /// With target 3, LRLR leaves 2-2 after four pauses and the fifth goal makes 3-2 and ends it.
    /// Targets 1 and 0 both end on the first goal.
    /// </summary>
    [Theory]
    [InlineData(3u, "LRLR", "LRLRL")]
    [InlineData(1u, "", "R")]
    [InlineData(0u, "", "L")]
    public void High_score_ends_when_either_side_reaches_it(uint target, string goesOn, string endsAt)
    {
        var journal = new RefereeJournal();
        var decisions = Judge(new HighScoreReferee(journal.Pauser, journal.Ender, target), journal, endsAt);
        Assert.All(decisions.Take(goesOn.Length), d => Assert.StartsWith("pause", d, StringComparison.Ordinal));
        Assert.Equal("end", decisions[^1]);
    }

    /// <summary>
    /// A side wins on reaching at least half of n: 2 goals for n = 3 or 4, 3 for n = 5, 4 for n = 7
    /// or 8. So LLLRRRL ends best of 8 at 4-3 with one goal unplayed, and n = 0 ends on the first
    /// goal.
    /// </summary>
    [Theory]
    [InlineData(0u, "L", "end")]
    [InlineData(1u, "R", "end")]
    [InlineData(2u, "L", "end")]
    [InlineData(3u, "LRL", "pause LeftPlayer,pause RightPlayer,end")]
    [InlineData(3u, "LL", "pause LeftPlayer,end")]
    [InlineData(4u, "LRL", "pause LeftPlayer,pause RightPlayer,end")]
    [InlineData(5u, "LRLRL", "pause LeftPlayer,pause RightPlayer,pause LeftPlayer,pause RightPlayer,end")]
    [InlineData(5u, "LLL", "pause LeftPlayer,pause LeftPlayer,end")]
    [InlineData(7u, "LRLRLRR", "pause LeftPlayer,pause RightPlayer,pause LeftPlayer,pause RightPlayer,pause LeftPlayer,pause RightPlayer,end")]
    [InlineData(8u, "LLLRRRL", "pause LeftPlayer,pause LeftPlayer,pause LeftPlayer,pause RightPlayer,pause RightPlayer,pause RightPlayer,end")]
    [InlineData(8u, "LLLL", "pause LeftPlayer,pause LeftPlayer,pause LeftPlayer,end")]
    public void Best_of_ends_when_all_goals_are_played_or_a_side_reaches_half(uint n, string goals, string expected)
    {
        var journal = new RefereeJournal();
        var decisions = Judge(new BestOfScoreReferee(journal.Pauser, journal.Ender, n), journal, goals);
        Assert.Equal(expected, string.Join(",", decisions));
    }

    [Fact]
    public void Endless_always_pauses_with_the_scorer_and_the_callers_token()
    {
        var journal = new RefereeJournal();
        var referee = new EndlessReferee(journal.Pauser, journal.Ender);
        using var source = new CancellationTokenSource();
        var score = new Score();
        for (int i = 0; i < 50; i++)
        {
            score.ScoreGoal(Player.RightPlayer);
            referee.ProcessScoreAsync(Player.RightPlayer, score, source.Token).GetAwaiter().GetResult();
        }

        Assert.Equal(50, journal.Calls.Count(c => c == "pause RightPlayer"));
        Assert.DoesNotContain("end", journal.Calls);
        Assert.Equal(source.Token, journal.LastToken);
        referee.LeaveMatch();
    }

    [Fact]
    public void A_pauser_that_is_cancelled_cancels_the_judgement()
    {
        var journal = new RefereeJournal { Pause = (_, _) => Task.FromCanceled(new CancellationToken(true)) };
        // One goal against a target of 5 takes the pause path, where the cancelled pauser is used.
        var referee = new HighScoreReferee(journal.Pauser, journal.Ender, 5);
        var score = new Score();
        score.ScoreGoal(Player.LeftPlayer);

        var task = referee.ProcessScoreAsync(Player.LeftPlayer, score, CancellationToken.None);

        Assert.True(task.IsCanceled);
    }
}
