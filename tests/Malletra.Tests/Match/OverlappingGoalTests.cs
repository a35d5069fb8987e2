/*
 * Checks that the newest goal wins when its announcement meets one that is still running. Each
 * test plays a match up to the face-off call, shoots at a chosen moment, and then watches the
 * board, the mallets, the buzzer and the popup frame by frame. The timing of the shots is the
 * point: 0.1 s after the call lands in the board's closing fade, 0.8 s after a goal lands in that
 * goal's own sequence. Changing the announcement timings can move a shot out of the overlap it is
 * meant to hit.
 */
using Malletra.Engine.Audio;
using Malletra.Match;

namespace Malletra.Tests.Match;

/// <summary>Goals that come while an earlier announcement or goal sequence is still running.</summary>
public class OverlappingGoalTests
{
    private static AudioSource Buzz(MatchFixture match) => match.Scene.FindObject("Buzz")!.GetComponent<AudioSource>()!;

    /// <summary>Runs until the face-off call, then strikes at once: the goal lands inside the board's closing fade.</summary>
    private static void ScoreRightAfterTheFaceOff(MatchFixture match, Player scorer)
    {
        Assert.True(match.Headless.RunUntil(() => match.LeftText.Value == AnnouncementBoard.GoText, 20, MatchFixture.Frame));
        match.Run(0.1);
        // Proves that the fade is really under way. At full or no alpha the shot would miss the
        // overlap and the tests would pass without testing it.
        Assert.InRange(match.Board.Alpha, 0.1f, 0.99f);
        match.Shoot(scorer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_goal_inside_the_closing_fade_is_celebrated_on_a_fully_shown_board(bool afterAnEarlierGoal)
    {
        using var match = new MatchFixture(MatchFixture.LongWaits);
        match.Start(new MatchSettings(MatchMode.HighScore, 5));
        if (afterAnEarlierGoal)
        {
            Assert.True(match.Headless.RunUntil(() => match.LeftText.Value == AnnouncementBoard.GoText, 20, MatchFixture.Frame));
            match.Run(1.2);
            match.Shoot(Player.RightPlayer);
            match.Run(0.5);
            Assert.Equal("0 1", match.ScoreShown);
        }

        ScoreRightAfterTheFaceOff(match, Player.LeftPlayer);
        Assert.True(match.Headless.RunUntil(() => match.LeftText.Value == AnnouncementBoard.ScoredText, 1, MatchFixture.Frame));

        // Fade in over 0.3 s, then the hold: the earlier fade must not dim it.
        for (int i = 0; i < 20; i++)
        {
            match.Run(0.1);
            // At i = 4 the loop has run 0.5 s, past the 0.3 s fade in. From there to 2.0 s the
            // board must stay at exactly full alpha.
            if (i >= 4)
            {
                Assert.Equal(1f, match.Board.Alpha);
            }
        }
        Assert.Equal(0, match.Host.Log.ErrorCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_winning_goal_inside_the_closing_fade_shows_the_result_and_keeps_it(bool afterAnEarlierGoal)
    {
        using var match = new MatchFixture(MatchFixture.LongWaits);
        // The target is 2 with an earlier goal and 1 without, so the goal struck in the fade
        // decides the match either way.
        match.Start(new MatchSettings(MatchMode.HighScore, afterAnEarlierGoal ? 2u : 1u));
        if (afterAnEarlierGoal)
        {
            Assert.True(match.Headless.RunUntil(() => match.LeftText.Value == AnnouncementBoard.GoText, 20, MatchFixture.Frame));
            match.Run(1.2);
            match.Shoot(Player.LeftPlayer);
            match.Run(0.5);
        }

        ScoreRightAfterTheFaceOff(match, Player.LeftPlayer);
        match.Run(3.0);

        Assert.Equal((AnnouncementBoard.YouWinText, AnnouncementBoard.YouLoseText), (match.LeftText.Value, match.RightText.Value));
        Assert.Equal(1f, match.Board.Alpha);
        Assert.True(match.Popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_deciding_goal_during_an_earlier_goals_sequence_ends_the_match_for_good()
    {
        using var match = new MatchFixture(MatchFixture.LongWaits);
        match.Start(new MatchSettings(MatchMode.HighScore, 2));
        Assert.True(match.Headless.RunUntil(() => match.LeftText.Value == AnnouncementBoard.GoText, 20, MatchFixture.Frame));
        match.Run(1.2);
        var buzz = Buzz(match);

        // The puck goes in, is struck in again while the first goal is celebrated, and decides the match.
        match.Shoot(Player.LeftPlayer);
        match.Run(0.8);
        match.Shoot(Player.LeftPlayer);
        match.Run(0.8);
        Assert.Equal("2 0", match.ScoreShown);
        // Taken after the deciding goal. A face-off call from the first goal's leftover sequence
        // would raise it.
        int buzzesAtTheEnd = buzz.PlayCount;

        // Long enough for the first goal's sequence to have reset, called the face-off and released play.
        var seen = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            match.Headless.Step(MatchFixture.Frame);
            // The set gathers each distinct text, so a single frame of any other announcement adds
            // a second entry and fails the comparison below.
            seen.Add(match.LeftText.Value);
            Assert.False(match.Movement(match.LeftMallet).CanMove);
            Assert.False(match.Movement(match.RightMallet).CanMove);
        }

        Assert.Equal([AnnouncementBoard.YouWinText], seen);
        Assert.Equal(1f, match.Board.Alpha);
        Assert.Equal(buzzesAtTheEnd, buzz.PlayCount);
        Assert.True(match.Popup.GameObject.ActiveSelf);
        Assert.Equal("Player 1 wins!\n(2 x 0)", match.PopupText.Value);
        // One log line means the end was handled once, though two goal sequences were started.
        Assert.Equal(1, match.Host.Log.CountOf("Match is over"));
        Assert.Equal(0, match.Host.Log.ErrorCount);
    }

    [Theory]
    [InlineData(Player.LeftPlayer)]
    [InlineData(Player.RightPlayer)]
    public void A_goal_during_an_earlier_goals_celebration_releases_play_once_on_its_own_call(Player second)
    {
        using var match = new MatchFixture(MatchFixture.LongWaits);
        match.Start(new MatchSettings(MatchMode.HighScore, 5));
        Assert.True(match.Headless.RunUntil(() => match.LeftText.Value == AnnouncementBoard.GoText, 20, MatchFixture.Frame));
        match.Run(1.2);
        var buzz = Buzz(match);
        int buzzes = buzz.PlayCount;

        // In again before the first goal's puck is placed: the second goal's sequence is the one that counts.
        match.Shoot(Player.LeftPlayer);
        match.Run(0.8);
        match.Shoot(second);
        match.Run(0.1);

        // Stays null if no mallet is released within the 900 frames, which then fails the
        // comparison with the face-off text.
        string? shownAtRelease = null;
        for (int i = 0; i < 900 && shownAtRelease is null; i++)
        {
            match.Headless.Step(MatchFixture.Frame);
            // Either mallet counts as a release, and the loop ends on that first frame, so the
            // text kept is the one shown at that moment.
            if (match.Movement(match.LeftMallet).CanMove || match.Movement(match.RightMallet).CanMove)
            {
                shownAtRelease = match.LeftText.Value;
            }
        }
        // Gives the first goal's sequence time to make a late call of its own: the buzzer would
        // then have sounded twice, not once.
        match.Run(3.0);

        Assert.Equal(AnnouncementBoard.GoText, shownAtRelease);
        Assert.Equal(buzzes + 1, buzz.PlayCount);
        Assert.Equal(0, match.Host.Log.ErrorCount);
    }
}
