/*
 * Plays the announcement board's messages on a manual clock and checks what both players' texts
 * and the group's alpha show over time. BoardStage.Run starts an announcement and advances the
 * given seconds, returning its task and a timeline of samples, each with time, alpha, both texts
 * and whether the task is done. The first tests check the timing of each announcement, and the
 * last two check refused arguments and announcements stopped midway. Times are compared with
 * AssertAbout, since a change can only be seen on a frame.
 */
using Malletra.Match;
using static Malletra.Tests.Components.Match.Timeline;

namespace Malletra.Tests.Components.Match;

public class AnnouncementBoardTests
{
    /// <summary>
    /// Part of the log line that a cut-short fade leaves; counting it tells how many fades were
    /// interrupted.
    /// </summary>
    private const string TweenCancelled = "Stopped progressing because the operation got cancelled";

    private static string Countdown(int s) => $"MATCH STARTS IN {s}...";

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_match_start_fades_in_for_half_a_second_counts_down_each_second_and_fades_out(int duration)
    {
        using var board = new BoardStage();
        var (task, timeline) = board.Run(b => b.AnnounceMatchStartAsync(duration, CancellationToken.None), duration + 2);

        // The text must be in place while the board is still invisible, or the fade-in would show
        // an old message.
        Assert.Equal((0f, Countdown(duration), Countdown(duration)), (timeline.Samples[0].Alpha, timeline.Samples[0].Left, timeline.Samples[0].Right));
        double shown = timeline.First(s => s.Alpha == 1f);
        AssertAbout(0.5, shown);
        timeline.AssertMonotonic(0, shown, rising: true);
        // Each number for a second, counted from the end of the fade-in; the last one stays while it fades out.
        for (int s = duration - 1; s >= 1; s--)
        {
            // With a duration of 3, the board shows 2 at 1.5 seconds and 1 at 2.5, starts to fade
            // at 3.5 and is gone at 4. With 0 or 1 there is no number to change to and the loop
            // does not run.
            AssertAbout(0.5 + (duration - s), timeline.First(x => x.Left == Countdown(s)));
        }
        Assert.All(timeline.Samples, s => Assert.Equal(s.Left, s.Right));
        // The search begins at the moment of full alpha, because the fade-in's own samples are
        // below 1 too.
        double fading = timeline.First(s => s.Alpha < 1f, shown);
        AssertAbout(0.5 + duration, fading);
        double gone = timeline.First(s => s.Alpha == 0f, shown);
        AssertAbout(1.0 + duration, gone);
        timeline.AssertMonotonic(fading, gone, rising: false);
        // Zero is shown only when the countdown starts at zero; otherwise the last number is 1.
        Assert.Equal(Countdown(Math.Min(duration, 1)), timeline.At(gone).Left);
        AssertAbout(1.0 + duration, timeline.First(s => s.Done));
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Get_ready_fades_in_over_a_tenth_holds_nine_tenths_then_says_go_and_stays_up(int duration)
    {
        using var board = new BoardStage();
        var (task, timeline) = board.Run(b => b.AnnounceGetReadyAsync(duration, CancellationToken.None), duration + 1);

        Assert.Equal(("ON YOUR MARKS...", "ON YOUR MARKS..."), (timeline.Samples[0].Left, timeline.Samples[0].Right));
        double shown = timeline.First(s => s.Alpha == 1f);
        // The fade-in scales with the duration: for 5 seconds the board is opaque at 0.5 and says
        // go at 5.
        AssertAbout(0.1 * duration, shown);
        timeline.AssertMonotonic(0, shown, rising: true);
        double go = timeline.First(s => s.Left == "GO!");
        AssertAbout(duration, go);
        Assert.All(timeline.Samples.Where(s => s.At < go), s => Assert.Equal("ON YOUR MARKS...", s.Right));
        // Compared exactly, because the task must end on the very frame that shows the go, with no
        // wait after it.
        Assert.Equal(go, timeline.First(s => s.Done));
        Assert.All(timeline.Samples.Where(s => s.At >= go), s => Assert.Equal((1f, "GO!", "GO!"), (s.Alpha, s.Left, s.Right)));
        Assert.True(task.IsCompletedSuccessfully);

        // Get ready leaves the board up, so hiding it takes this separate call. The second run has
        // its own timeline, counted from zero again.
        var (fade, after) = board.Run(b => b.FadeOutAsync(CancellationToken.None), 1.5);
        AssertAbout(AnnouncementBoard.FadeOutDuration, after.First(s => s.Alpha == 0f));
        after.AssertMonotonic(0, 1.5, rising: false);
        Assert.True(fade.IsCompletedSuccessfully);
        Assert.Equal(("GO!", "GO!"), board.Texts);
    }

    /// <summary>
    /// The scorer's own side reads the goal and the other side names the scorer. At 10 seconds the
    /// fade-in ends at 1, the fade-out starts at 9 and the board is gone at 10.
    /// </summary>
    [Theory]
    [InlineData(Player.RightPlayer, 3, "PLAYER 2 SCORED", "GOAL!!!")]
    [InlineData(Player.LeftPlayer, 2, "GOAL!!!", "PLAYER 1 SCORED")]
    [InlineData(Player.LeftPlayer, 10, "GOAL!!!", "PLAYER 1 SCORED")]
    public void A_goal_tells_the_scorer_and_the_other_player_fading_a_tenth_in_holding_eight_tenths_fading_a_tenth_out(
        Player scorer, int duration, string left, string right)
    {
        using var board = new BoardStage();
        var (task, timeline) = board.Run(b => b.AnnounceGoalAsync(scorer, duration, CancellationToken.None), duration + 1);

        Assert.All(timeline.Samples, s => Assert.Equal((left, right), (s.Left, s.Right)));
        double shown = timeline.First(s => s.Alpha == 1f);
        AssertAbout(0.1 * duration, shown);
        double fading = timeline.First(s => s.Alpha < 1f, shown);
        AssertAbout(0.9 * duration, fading);
        double gone = timeline.First(s => s.Alpha == 0f, shown);
        AssertAbout(duration, gone);
        timeline.AssertMonotonic(0, shown, rising: true);
        // The range runs a second past the end, so it also shows that the board does not come
        // back.
        timeline.AssertMonotonic(fading, duration + 1, rising: false);
        AssertAbout(duration, timeline.First(s => s.Done));
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(MatchResult.LeftPlayerWin, "YOU WIN!!", "YOU LOSE")]
    [InlineData(MatchResult.RightPlayerWin, "YOU LOSE", "YOU WIN!!")]
    [InlineData(MatchResult.Tie, "IT'S A TIE", "IT'S A TIE")]
    public void The_result_fades_in_over_half_a_second_and_stays(MatchResult result, string left, string right)
    {
        using var board = new BoardStage();
        var (task, timeline) = board.Run(b => b.AnnounceEndOfMatchAsync(result, CancellationToken.None), 5);

        Assert.All(timeline.Samples, s => Assert.Equal((left, right), (s.Left, s.Right)));
        double shown = timeline.First(s => s.Alpha == 1f);
        AssertAbout(0.5, shown);
        // Checked over all five seconds, so a later drop in alpha would fail as well.
        timeline.AssertMonotonic(0, 5, rising: true);
        AssertAbout(0.5, timeline.First(s => s.Done));
        Assert.True(task.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Each row holds a label, the call, the exception type and how its message begins. The casts
    /// make enum values outside the handled ones. These calls ignore the token they are handed.
    /// </summary>
    public static TheoryData<string, BoardCall, Type, string> Refusals => new()
    {
        { "match start", new((b, _) => b.AnnounceMatchStartAsync(-1, CancellationToken.None)), typeof(ArgumentOutOfRangeException), "Duration must be positive." },
        { "get ready", new((b, _) => b.AnnounceGetReadyAsync(-2, CancellationToken.None)), typeof(ArgumentOutOfRangeException), "Duration must be positive." },
        { "goal", new((b, _) => b.AnnounceGoalAsync(Player.LeftPlayer, -1, CancellationToken.None)), typeof(ArgumentOutOfRangeException), "Duration must be positive." },
        { "goal of nobody", new((b, _) => b.AnnounceGoalAsync((Player)2, 3, CancellationToken.None)), typeof(NotImplementedException), "Player not valid: 2" },
        { "result", new((b, _) => b.AnnounceEndOfMatchAsync((MatchResult)3, CancellationToken.None)), typeof(NotImplementedException), "Result not valid: 3" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_bad_announcement_fails_at_once_and_shows_nothing(string what, BoardCall announce, Type error, string message)
    {
        using var board = new BoardStage();
        // A known text on both sides shows whether a refused call wrote anything before it failed.
        board.Left.Value = "before";
        board.Right.Value = "before";

        var (task, timeline) = board.Run(b => announce.Call(b, CancellationToken.None), 0.5);

        // The first sample is already done, so the arguments are checked before any fade or wait.
        // The error arrives through the task, not out of the call itself.
        Assert.True(timeline.Samples[0].Done, what);
        var thrown = Assert.Single(task.Exception!.InnerExceptions);
        Assert.IsType(error, thrown);
        // Only the beginning is compared, because an ArgumentOutOfRangeException may add the
        // parameter name and value to its message.
        Assert.StartsWith(message, thrown.Message, StringComparison.Ordinal);
        Assert.All(timeline.Samples, s => Assert.Equal((0f, "before", "before"), (s.Alpha, s.Left, s.Right)));
    }

    /// <summary>
    /// A cut fade does not cancel the task by itself; the next wait does. A 2 second goal stopped
    /// at 0.1 is inside its fade-in, which ends at 0.2, and is cancelled at the hold that follows.
    /// Stopped at 1.95, it is in its last fade, with no wait left, so it ends normally. A 3 second
    /// goal holds from 0.3 to 2.7, so a stop at 1.5 cuts no fade.
    /// </summary>
    public static TheoryData<string, BoardCall, double, bool, bool, float, int> Cancellations => new()
    {
        // What runs; when it is stopped; by destroying the board or by the caller; whether it ends cancelled;
        // the alpha it leaves; how many fades were cut short.
        { "goal, in the hold", new((b, t) => b.AnnounceGoalAsync(Player.RightPlayer, 3, t)), 1.5, false, true, 1f, 0 },
        { "goal, board destroyed in the hold", new((b, t) => b.AnnounceGoalAsync(Player.RightPlayer, 3, t)), 1.5, true, true, 1f, 0 },
        { "goal, halfway in", new((b, t) => b.AnnounceGoalAsync(Player.LeftPlayer, 2, t)), 0.1, false, true, 0.5f, 1 },
        { "goal, halfway out", new((b, t) => b.AnnounceGoalAsync(Player.LeftPlayer, 2, t)), 1.95, false, false, 0.5f, 1 },
        { "match start, halfway in", new((b, t) => b.AnnounceMatchStartAsync(3, t)), 0.25, false, true, 1f, 1 },
        // The board is set opaque after the fade-in; the fade-out then writes its start once and stops.
        { "match start of 0, halfway in", new((b, t) => b.AnnounceMatchStartAsync(0, t)), 0.25, false, false, 1f, 2 },
        { "get ready, board destroyed in the hold", new((b, t) => b.AnnounceGetReadyAsync(2, t)), 1.0, true, true, 1f, 0 },
        { "result, halfway in", new((b, t) => b.AnnounceEndOfMatchAsync(MatchResult.Tie, t)), 0.25, false, false, 0.5f, 1 },
        { "fade out, board destroyed halfway", new((b, t) => b.FadeOutAsync(t)), 0.5, true, false, 0.5f, 1 },
    };

    [Theory]
    [MemberData(nameof(Cancellations))]
    public void A_stopped_announcement_ends_cancelled_at_its_next_wait_and_the_board_stays_as_the_fade_left_it(
        string what, BoardCall announce, double stopAt, bool destroy, bool cancelled, float alpha, int cutFades)
    {
        using var board = new BoardStage();
        using var caller = new CancellationTokenSource();
        var (task, _) = board.Run(b => announce.Call(b, caller.Token), stopAt);
        var texts = board.Texts;

        if (destroy)
        {
            // The caller's token stays uncancelled here, so the board's own destruction has to end
            // the announcement.
            board.Board.GameObject.Destroy();
        }
        else
        {
            caller.Cancel();
        }
        // A few frames let the stop take effect before the state is noted. The five seconds after
        // that outlast each announcement in the rows, so one still running would change the board
        // and be caught.
        board.Stage.Headless.StepFrames(3, BoardStage.Frame);
        var kept = (board.Group.Alpha, board.Texts);
        board.Stage.Headless.RunFor(5);

        Assert.True(task.IsCompleted, what);
        if (cancelled)
        {
            Assert.ThrowsAny<OperationCanceledException>(() => task.GetAwaiter().GetResult());
        }
        else
        {
            Assert.True(task.IsCompletedSuccessfully, what);
        }
        // The tolerance is for fades stopped midway, whose exact alpha depends on the frame the
        // stop falls on.
        Assert.Equal(alpha, board.Group.Alpha, 0.06f);
        Assert.Equal(kept, (board.Group.Alpha, board.Texts));
        // The texts are those from before the stop, so a stopped announcement must not move on to
        // its next message.
        Assert.Equal(texts, board.Texts);
        // No wait may be left pending in the host after the announcement has ended.
        Assert.Equal(0, board.Stage.Host.Tasks.PendingWaitCount);
        Assert.Equal(0, board.Stage.Host.Log.ErrorCount);
        // Cut fades are logged without counting as errors, which is why the error count above
        // stays zero even in rows that expect one or two.
        Assert.Equal(cutFades, board.Stage.Host.Log.CountOf(TweenCancelled));
    }
}
