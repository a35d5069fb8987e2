/*
 * Runs the timed referee on a headless host and checks when, in game time, it reports the
 * remaining seconds and ends the match. TimedMatch starts the clock in its constructor and records
 * each report and end with its time, so times in the tests count from the start of the clock.
 * Tests then step frames, begin goal pauses through ProcessScoreAsync, or stop the referee, and
 * compare the records. Nothing advances unless frames are run.
 */
using Malletra.Engine.Hosting;
using Malletra.Engine.Tasks;
using Malletra.Match;
using Malletra.Match.Referees;

namespace Malletra.Tests.Match;

public class TimeRefereeTests
{
    /// <summary>
    /// The tests that stop a clock count this line in the host's log, so it has to follow the
    /// wording the timer logs when it is cancelled.
    /// </summary>
    private const string StoppedLine = "The Malletra.Match.Referees.TimeReferee's timer stopped because the operation was cancelled.";

    /// <summary>A timed match on a headless host, recording each report and the end with their game time.</summary>
    private sealed class TimedMatch : IDisposable
    {
        /// <summary>
        /// Without a pauser of its own a test gets one that completes at once, and with withReports
        /// false the referee receives null in place of the callback.
        /// </summary>
        public TimedMatch(ulong duration, bool withReports = true, Referee.AsyncPauser? pauser = null)
        {
            Referee = new TimeReferee(
                pauser ?? ((_, _) => Task.CompletedTask),
                () =>
                {
                    Ends.Add(Time);
                    return Task.CompletedTask;
                },
                duration,
                withReports ? seconds => Reports.Add((seconds, Time)) : null);
            Clock = Headless.Start(() => Referee.StartTimer());
        }

        public HeadlessHost Headless { get; } = new();

        public TimeReferee Referee { get; }

        public Task Clock { get; }

        public List<(ulong Seconds, double At)> Reports { get; } = new();

        public List<double> Ends { get; } = new();

        public double Time => Headless.Host.Time.Time;

        public void Dispose() => Headless.Dispose();
    }

    /// <summary>
    /// The first report comes after one second and says 59, the sixtieth says 0, and the full 60 is
    /// never reported. The end falls in the same frame as the report of 0.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    public void A_minute_without_goals_reports_every_second_down_to_zero_then_ends_once(double frame)
    {
        using var match = new TimedMatch(60);

        match.Headless.RunFor(70, frame);

        Assert.Equal(Enumerable.Range(0, 60).Select(i => (ulong)(59 - i)), match.Reports.Select(r => r.Seconds));
        double end = Assert.Single(match.Ends);
        Assert.Equal(match.Reports[^1].At, end);
        // This upper bound is loose and grows with the frame: 70 s at 1/60 and about 64.2 s at
        // 1/144. The test over FrameRates holds the end to within one frame.
        Assert.InRange(end, 60.0, 60.0 + 600 * frame);
        Assert.True(match.Clock.IsCompletedSuccessfully);
        Assert.False(match.Referee.IsRunning());
    }

    [Fact]
    public void A_goal_pause_holds_the_clock_for_as_long_as_it_lasts()
    {
        using var match = new TimedMatch(60, pauser: (_, token) => FrameTask.Delay(3000, token));
        match.Headless.RunFor(30, 0.05);

        var pause = match.Headless.Start(() => match.Referee.ProcessScoreAsync(Player.LeftPlayer, new Score(), CancellationToken.None));
        // No frame has been run by the test since the goal, so the clock must stop as soon as the
        // goal is processed.
        Assert.False(match.Referee.IsRunning());
        match.Headless.RunFor(2.9, 0.05);
        int reportsDuringPause = match.Reports.Count;
        match.Headless.RunFor(40, 0.05);

        Assert.True(pause.IsCompletedSuccessfully);
        // The goal comes at about 30 s, so the thirtieth second is either already reported or
        // still pending. Either way 60 reports come in total, and the end moves from 60 s to about
        // 63 s.
        Assert.InRange(reportsDuringPause, 29, 30);
        Assert.Equal(60, match.Reports.Count);
        // The tick pending when the pause began counts as soon as play resumes.
        Assert.InRange(Assert.Single(match.Ends), 62.9, 63.2);
    }

    /// <summary>Frame lengths a real machine gives: steady rates, jitter around them, and the longest frame the host lets through.</summary>
    public static TheoryData<string, double, double> FrameRates => new()
    {
        { "60 fps", 1.0 / 60, 0 },
        { "120 fps", 1.0 / 120, 0 },
        { "144 fps", 1.0 / 144, 0 },
        { "120 fps, jittered", 1.0 / 120, 0.0005 },
        { "30 fps, jittered", 1.0 / 30, 0.004 },
        { "a quarter-second a frame", 0.25, 0 },
    };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void A_minute_lasts_a_minute_of_game_time_within_a_frame_at_any_frame_rate(string rate, double frame, double jitter)
    {
        using var match = new TimedMatch(60);
        var random = new Random(7);
        double longest = 0;
        // The limit of 90 s stops the loop if the clock never ends, and Assert.Single then fails
        // instead of the test hanging.
        while (match.Ends.Count == 0 && match.Time < 90)
        {
            // NextDouble gives 0 up to 1, stretched here to -1 up to 1, so a 1/120 frame with
            // jitter 0.0005 lasts between about 7.8 and 8.8 ms.
            double length = frame + ((random.NextDouble() * 2) - 1) * jitter;
            longest = Math.Max(longest, length);
            match.Headless.Step(length);
        }

        double end = Assert.Single(match.Ends);
        // The end may not come early, and must come less than one longest frame late. The extra
        // 1e-6 absorbs rounding in the summed frame times.
        Assert.True(end >= 60.0 && end < 60.0 + longest + 1e-6, $"{rate}: the minute ended at {end:F4} s");
        Assert.Equal(Enumerable.Range(0, 60).Select(i => (ulong)(59 - i)), match.Reports.Select(r => r.Seconds));
        // Each second is reported in the frame that completes it.
        for (int i = 0; i < 60; i++)
        {
            Assert.InRange(match.Reports[i].At, i + 1.0, i + 1.0 + longest + 1e-6);
        }
    }

    [Fact]
    public void A_second_goal_during_the_first_goals_pause_holds_the_clock_until_both_pauses_are_over()
    {
        // The first pause runs from 30 s to 33 s and the second from 31 s to 34 s. At 33.5 s the
        // first is over, yet the clock must still stand, and it has 30 s left to count from 34 s.
        using var match = new TimedMatch(60, pauser: (_, token) => FrameTask.Delay(3000, token));
        match.Headless.RunFor(30, 0.05);

        var first = match.Headless.Start(() => match.Referee.ProcessScoreAsync(Player.LeftPlayer, new Score(), CancellationToken.None));
        match.Headless.RunFor(1, 0.05);
        var second = match.Headless.Start(() => match.Referee.ProcessScoreAsync(Player.RightPlayer, new Score(), CancellationToken.None));
        match.Headless.RunFor(2.5, 0.05);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.False(match.Referee.IsRunning());
        int reports = match.Reports.Count;
        match.Headless.RunFor(0.4, 0.05);
        Assert.Equal(reports, match.Reports.Count);
        match.Headless.RunFor(40, 0.05);

        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(30, reports);
        Assert.Equal(60, match.Reports.Count);
        // Held from the first goal at 30 s to the end of the second pause at 34 s.
        Assert.InRange(Assert.Single(match.Ends), 64.0, 64.05);
    }

    /// <summary>
    /// Durations are in seconds. 71,583 minutes are 4,294,980,000 ms, just over 2^32, and cut to 32
    /// bits they would leave about 12.7 s, which would end within this run. The second row passes
    /// 2^32 in seconds as well.
    /// </summary>
    [Theory]
    [InlineData(71_583ul * 60)]
    [InlineData(71_582_789ul * 60)]
    [InlineData(uint.MaxValue * 60ul)]
    public void A_match_longer_than_32_bits_of_milliseconds_counts_down_from_its_full_length(ulong duration)
    {
        using var match = new TimedMatch(duration);
        match.Headless.RunFor(20.01, 0.05);

        Assert.Empty(match.Ends);
        Assert.Equal(20, match.Reports.Count);
        Assert.Equal(duration - 20, match.Reports[^1].Seconds);
    }

    [Fact]
    public void Leaving_while_counting_stops_the_clock_without_an_end_or_more_reports()
    {
        using var match = new TimedMatch(60);
        match.Headless.RunFor(10.05, 0.05);
        int reports = match.Reports.Count;

        match.Referee.LeaveMatch();
        match.Headless.RunFor(60, 0.05);

        Assert.Equal(10, reports);
        Assert.Equal(reports, match.Reports.Count);
        Assert.Empty(match.Ends);
        Assert.Equal(1, match.Headless.Host.Log.CountOf(StoppedLine));
        // Leaving is a normal way out: the cancellation is logged once and the clock's task
        // completes without being cancelled or faulted. No wait may stay behind in the host.
        Assert.True(match.Clock.IsCompletedSuccessfully);
        Assert.Equal(0, match.Headless.Host.Tasks.PendingWaitCount);
    }

    [Fact]
    public void A_zero_length_match_ends_after_one_tick_without_a_report()
    {
        using var match = new TimedMatch(0);
        match.Headless.RunFor(1, 0.02);

        Assert.Empty(match.Reports);
        // Even with no time to count, the end waits for one tick of 0.1 s, and a frame of 0.02 s
        // can delay it to 0.12 s at most.
        Assert.InRange(Assert.Single(match.Ends), 0.1, 0.12);
    }

    [Fact]
    public void Without_a_report_callback_the_clock_still_ends_on_time()
    {
        using var match = new TimedMatch(2, withReports: false);
        match.Headless.RunFor(3, 0.05);
        Assert.InRange(Assert.Single(match.Ends), 2.0, 2.05);
    }

    [Fact]
    public void A_failing_pauser_leaves_the_clock_still_until_stopped()
    {
        // The failure reaches the caller through the returned task, but the clock is not resumed:
        // 30 s later there are still only the 5 reports from before the goal.
        using var match = new TimedMatch(60, pauser: (_, _) => Task.FromException(new InvalidOperationException("reset failed")));
        match.Headless.RunFor(5.05, 0.05);

        var pause = match.Headless.Start(() => match.Referee.ProcessScoreAsync(Player.RightPlayer, new Score(), CancellationToken.None));
        match.Headless.RunFor(30, 0.05);

        Assert.IsType<InvalidOperationException>(pause.Exception!.InnerException);
        Assert.False(match.Referee.IsRunning());
        Assert.Equal(5, match.Reports.Count);
        Assert.Empty(match.Ends);

        // Stop also works on a clock that is held, and one frame is enough for it to log its line.
        match.Referee.Stop();
        match.Headless.Step();
        Assert.Equal(1, match.Headless.Host.Log.CountOf(StoppedLine));
    }
}
