using Malletra.Engine.Hosting;
using Malletra.Engine.Tasks;
using Malletra.Match;
using Malletra.Match.Referees;
using Malletra.Match.Scoring;

namespace Malletra.Tests.Match;

public class TimeRefereeTests
{
    private const string StoppedLine = "The Malletra.Match.Referees.TimeReferee's timer stopped because the operation was cancelled.";

    /// <summary>A timed match on a headless host, recording each report and the end with their game time.</summary>
    private sealed class TimedMatch : IDisposable
    {
        public TimedMatch(uint duration, bool withReports = true, Referee.AsyncPauser? pauser = null)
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

        public List<(uint Seconds, double At)> Reports { get; } = new();

        public List<double> Ends { get; } = new();

        public double Time => Headless.Host.Time.Time;

        public void Dispose() => Headless.Dispose();
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    public void A_minute_without_goals_reports_every_second_down_to_zero_then_ends_once(double frame)
    {
        using var match = new TimedMatch(60);

        match.Headless.RunFor(70, frame);

        Assert.Equal(Enumerable.Range(0, 60).Select(i => (uint)(59 - i)), match.Reports.Select(r => r.Seconds));
        double end = Assert.Single(match.Ends);
        Assert.Equal(match.Reports[^1].At, end);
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
        Assert.False(match.Referee.IsRunning());
        match.Headless.RunFor(2.9, 0.05);
        int reportsDuringPause = match.Reports.Count;
        match.Headless.RunFor(40, 0.05);

        Assert.True(pause.IsCompletedSuccessfully);
        Assert.InRange(reportsDuringPause, 29, 30);
        Assert.Equal(60, match.Reports.Count);
        // The tick pending when the pause began counts as soon as play resumes.
        Assert.InRange(Assert.Single(match.Ends), 62.9, 63.2);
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
        Assert.True(match.Clock.IsCompletedSuccessfully);
        Assert.Equal(0, match.Headless.Host.Tasks.PendingWaitCount);
    }

    [Fact]
    public void A_zero_length_match_ends_after_one_tick_without_a_report()
    {
        using var match = new TimedMatch(0);
        match.Headless.RunFor(1, 0.02);

        Assert.Empty(match.Reports);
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
        using var match = new TimedMatch(60, pauser: (_, _) => Task.FromException(new InvalidOperationException("reset failed")));
        match.Headless.RunFor(5.05, 0.05);

        var pause = match.Headless.Start(() => match.Referee.ProcessScoreAsync(Player.RightPlayer, new Score(), CancellationToken.None));
        match.Headless.RunFor(30, 0.05);

        Assert.IsType<InvalidOperationException>(pause.Exception!.InnerException);
        Assert.False(match.Referee.IsRunning());
        Assert.Equal(5, match.Reports.Count);
        Assert.Empty(match.Ends);

        match.Referee.Stop();
        match.Headless.Step();
        Assert.Equal(1, match.Headless.Host.Log.CountOf(StoppedLine));
    }
}
