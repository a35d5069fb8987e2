/*
 * Pins down the small value types of a match: how a score counts goals and names its result, what
 * settings hold, and how a mode names its number and unit. The tests call these types directly,
 * with no scene or fixture, so a failure points at the type itself. Refusals are checked down to
 * the parameter name, the offending value and the message.
 */
using Malletra.Match;

namespace Malletra.Tests.Match;

public class MatchTypesTests
{
    [Theory]
    [InlineData(0, 0, MatchResult.Tie)]
    [InlineData(3, 2, MatchResult.LeftPlayerWin)]
    [InlineData(0, 1, MatchResult.RightPlayerWin)]
    [InlineData(7, 7, MatchResult.Tie)]
    public void Goals_are_counted_per_side_and_decide_the_result(int left, int right, MatchResult expected)
    {
        var score = new Score();
        for (int i = 0; i < left; i++)
        {
            score.ScoreGoal(Player.LeftPlayer);
        }
        for (int i = 0; i < right; i++)
        {
            score.ScoreGoal(Player.RightPlayer);
        }

        Assert.Equal((uint)left, score.LeftPlayer);
        Assert.Equal((uint)right, score.RightPlayer);
        Assert.Equal(expected, score.FinalResult);
    }

    [Fact]
    public void A_goal_for_no_player_is_refused_and_leaves_the_score_alone()
    {
        var score = new Score();
        score.ScoreGoal(Player.LeftPlayer);

        // The lambda captures the variable itself, not a copy, so a goal counted before the throw
        // would show in the last assert.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => score.ScoreGoal((Player)2));

        Assert.Equal("player", error.ParamName);
        Assert.Equal((Player)2, error.ActualValue);
        Assert.Equal((1u, 0u), (score.LeftPlayer, score.RightPlayer));
    }

    [Fact]
    public void A_score_handed_on_is_a_snapshot()
    {
        var score = new Score();
        var copy = score;
        // Only the original is scored on: the copy stays at 0 because assignment copies the value.
        // With a shared reference it would read 1.
        score.ScoreGoal(Player.RightPlayer);
        Assert.Equal(0u, copy.RightPlayer);
    }

    [Fact]
    public void Settings_built_from_a_mode_alone_carry_zero()
    {
        Assert.Equal(0u, new MatchSettings(MatchMode.Time).Value);
        var settings = new MatchSettings(MatchMode.HighScore, 5);
        Assert.Equal((MatchMode.HighScore, 5u), (settings.Mode, settings.Value));
    }

    [Theory]
    [InlineData(MatchMode.HighScore, "score", "points")]
    [InlineData(MatchMode.BestOfScore, "score", "points")]
    [InlineData(MatchMode.Time, "duration", "minutes")]
    public void Each_counted_mode_names_its_number_and_unit(MatchMode mode, string name, string unit)
    {
        Assert.Equal(name, mode.InfoName());
        Assert.Equal(unit, mode.InfoUnitName());
    }

    [Fact]
    public void Endless_and_unknown_modes_have_no_info()
    {
        // Both methods must refuse alike, so one loop runs the same checks on each of them.
        foreach (var info in new Func<MatchMode, string>[] { MatchModeExtensions.InfoName, MatchModeExtensions.InfoUnitName })
        {
            var endless = Assert.Throws<ArgumentOutOfRangeException>(() => info(MatchMode.Endless));
            Assert.Equal("matchMode", endless.ParamName);
            Assert.Equal(MatchMode.Endless, endless.ActualValue);
            Assert.StartsWith("Endless mode doesn't require info.", endless.Message, StringComparison.Ordinal);

            // The cast makes a mode that has no name, so the message prints the bare number 7.
            var unknown = Assert.Throws<NotImplementedException>(() => info((MatchMode)7));
            Assert.Equal("Mode not implemented: 7.", unknown.Message);
        }
    }
}
