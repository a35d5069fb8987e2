/*
 * Plays complete matches through MatchFixture, from the opening countdown to the result, and
 * checks the texts, the popup and the log. A test starts the match without awaiting it, runs the
 * length of the opening, then scores goals or lets time pass. The returned task is looked at where
 * a failed start matters, since nothing else would bring its exception to the test.
 */
using Malletra.Match;

namespace Malletra.Tests.Match;

public class WholeMatchTests
{
    /// <summary>
    /// The popup names the left score first, whoever wins: RLRLRR gives 2 goals to the left and 4
    /// to the right, shown as 2 x 4.
    /// </summary>
    [Theory]
    [InlineData(MatchMode.HighScore, 5u, "LRLRLRLL", "Player 1 wins!\n(5 x 3)", "YOU WIN!!", "YOU LOSE")]
    [InlineData(MatchMode.BestOfScore, 3u, "LRL", "Player 1 wins!\n(2 x 1)", "YOU WIN!!", "YOU LOSE")]
    [InlineData(MatchMode.HighScore, 4u, "RLRLRR", "Player 2 wins!\n(2 x 4)", "YOU LOSE", "YOU WIN!!")]
    public void A_match_won_on_goals_ends_with_the_result_on_the_board_then_the_popup(
        MatchMode mode, uint value, string goals, string popup, string leftText, string rightText)
    {
        using var match = new MatchFixture();
        var start = match.Start(new MatchSettings(mode, value));
        match.Run(match.Opening);
        Assert.False(start.IsFaulted);

        foreach (char side in goals[..^1])
        {
            match.Goal(side == 'L' ? Player.LeftPlayer : Player.RightPlayer);
            Assert.False(match.Popup.GameObject.ActiveSelf);
        }
        // The deciding goal is shot separately so that the test controls the time after it: at 1 s
        // the board has the result and the popup is hidden, and 1.5 s later the popup is up.
        match.Shoot(goals[^1] == 'L' ? Player.LeftPlayer : Player.RightPlayer);
        match.Run(1.0);

        Assert.Equal((leftText, rightText), (match.LeftText.Value, match.RightText.Value));
        Assert.Equal(1f, match.Board.Alpha);
        Assert.False(match.Popup.GameObject.ActiveSelf);
        Assert.Contains("Match is over", match.Host.Log.Lines);

        match.Run(1.5);
        Assert.True(match.Popup.GameObject.ActiveSelf);
        Assert.Equal(popup, match.PopupText.Value);
        Assert.Equal(0, match.Host.Log.ErrorCount);
    }

    [Fact]
    public void A_timed_minute_without_goals_is_a_tie_with_the_clock_counting_down()
    {
        using var match = new MatchFixture();
        match.Start(new MatchSettings(MatchMode.Time, 1));
        // Stopping 0.3 s before the end of the opening shows that the clock stays hidden until
        // play starts, and then begins at the full 01:00.
        match.Run(match.Opening - 0.3);
        Assert.False(match.Clock.GameObject.ActiveSelf);
        match.Run(0.3);

        Assert.True(match.Clock.GameObject.ActiveSelf);
        Assert.Equal("01:00", match.Clock.Value);
        Assert.Contains("Starting match on Time, value: 1", match.Host.Log.Lines);
        match.Run(30);
        Assert.Equal("00:30", match.Clock.Value);

        // With the 30 s before, this makes 62.5 s of play: the minute itself and 2.5 s for the
        // result and the popup to appear.
        match.Run(32.5);
        Assert.Equal("00:00", match.Clock.Value);
        Assert.Equal(("IT'S A TIE", "IT'S A TIE"), (match.LeftText.Value, match.RightText.Value));
        Assert.True(match.Popup.GameObject.ActiveSelf);
        Assert.Equal("It's a tie!!", match.PopupText.Value);
    }

    /// <summary>
    /// Values are in minutes, and the minutes on the clock grow past two digits. Twenty seconds off
    /// 71583:00 leaves 71582:40, whereas a length cut to 32 bits of milliseconds would be over by
    /// then.
    /// </summary>
    [Theory]
    [InlineData(71_583u, "71583:00", "71582:40")]
    [InlineData(71_582_789u, "71582789:00", "71582788:40")]
    [InlineData(uint.MaxValue, "4294967295:00", "4294967294:40")]
    public void A_timed_match_longer_than_32_bits_of_milliseconds_shows_and_plays_its_full_length(uint minutes, string atStart, string after20Seconds)
    {
        using var match = new MatchFixture();
        match.Start(new MatchSettings(MatchMode.Time, minutes));
        match.Run(match.Opening);
        Assert.Equal(atStart, match.Clock.Value);

        match.Run(20);

        Assert.Equal(after20Seconds, match.Clock.Value);
        Assert.DoesNotContain("Match is over", match.Host.Log.Lines);
    }

    [Fact]
    public void An_endless_match_runs_goal_after_goal_and_never_ends()
    {
        using var match = new MatchFixture();
        match.Start(new MatchSettings(MatchMode.Endless));
        match.Run(match.Opening);
        for (int i = 0; i < 10; i++)
        {
            // Goals 0, 3, 6 and 9 go to the right player and the other six to the left, which
            // gives 6 4.
            match.Goal(i % 3 == 0 ? Player.RightPlayer : Player.LeftPlayer);
        }

        Assert.Equal("6 4", match.ScoreShown);
        Assert.DoesNotContain("Match is over", match.Host.Log.Lines);
        Assert.False(match.Popup.GameObject.ActiveSelf);
        Assert.Equal(0, match.Host.Log.ErrorCount);
    }

    [Fact]
    public void An_unknown_mode_runs_the_opening_then_fails_and_never_releases_the_mallets()
    {
        using var match = new MatchFixture();
        // C# lets any integer be cast to an enum, so an undefined mode can get as far as the match
        // start.
        var start = match.Start(new MatchSettings((MatchMode)7, 3));
        var seen = new HashSet<string>();
        // The loop ends when the start task completes, and the 400 frames keep it finite. The text
        // is sampled after each frame because each countdown message is soon replaced by the next.
        for (int i = 0; i < 400 && !start.IsCompleted; i++)
        {
            match.Run(MatchFixture.Frame);
            seen.Add(match.LeftText.Value);
        }

        // Both countdown texts were seen, so the failure comes after the opening, and its message
        // ends with the number of the mode.
        var error = Assert.IsType<NotImplementedException>(start.Exception!.InnerException);
        Assert.EndsWith("7", error.Message, StringComparison.Ordinal);
        Assert.Contains("MATCH STARTS IN 1...", seen);
        Assert.Contains("GO!", seen);

        // The same press and move would drag a released mallet, so a position exactly at the start
        // shows that the failed match left it locked.
        match.Pointer(Engine.Input.PointerIds.Mouse, Engine.Input.PointerEventKind.Down, TableGeometry.LeftMalletStart);
        match.Headless.Step();
        match.Pointer(Engine.Input.PointerIds.Mouse, Engine.Input.PointerEventKind.Move, new System.Numerics.Vector2(-3, 0));
        match.Run(1);
        Assert.Equal(TableGeometry.LeftMalletStart, match.Position(match.LeftMallet));
    }
}
