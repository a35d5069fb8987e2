using System.Numerics;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;
using Malletra.Engine.Physics;
using Malletra.Engine.Platform;
using Malletra.Engine.Rendering;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Match.Managers;
using Malletra.Match.Replay;
using Malletra.Match.Statistics;

namespace Malletra.Tests.Match.Replay;

public class ReplayTests
{
    private const double Frame = MatchFixture.Frame;

    /// <summary>A desk match with one goal by the left player, every frame's real puck kept by game time.</summary>
    private sealed class GoalScored : IDisposable
    {
        /// <param name="rally">How long play runs after "GO!" before the shot that scores.</param>
        public GoalScored(MatchMode mode = MatchMode.HighScore, uint value = 5, double rally = 0.0)
        {
            // The order matters: the buzzer is subscribed to before the opening runs, since its
            // "GO!" falls inside it, and the goal before the shot.
            Match = new MatchFixture();
            Match.Start(new MatchSettings(mode, value));
            Match.Manager.Events.OnBuzzer += () => Buzzers.Add(Match.Host.Time.Time);
            Match.Run(Match.Opening + rally);
            Player = Match.Scene.FindComponent<ReplayPlayer>()!;
            Recorder = Match.Scene.FindComponent<ReplayRecorder>()!;
            Puck = Match.Scene.FindObject("Puck")!;
            Ghost = Match.Scene.FindObject("Replay Puck")!;
            Match.Manager.Events.OnGoal += _ => GoalTimes.Add(Match.Host.Time.Time);
            // The full name is needed because Player alone means this class's own property here.
            Match.Shoot(Malletra.Match.Player.LeftPlayer);
            // 90 frames, a second and a half, cover the goal and what follows it. Earlier frames
            // are not in Truth.
            for (int i = 0; i < 90; i++)
            {
                Match.Headless.Step(Frame);
                Truth.Add((Match.Host.Time.Time, Match.Position(Puck)));
            }
        }

        public MatchFixture Match { get; }

        public ReplayPlayer Player { get; }

        public ReplayRecorder Recorder { get; }

        public GameObject Puck { get; }

        public GameObject Ghost { get; }

        public List<double> GoalTimes { get; } = [];

        public List<double> Buzzers { get; } = [];

        public List<(double Time, Vector2 Puck)> Truth { get; } = [];

        public Button PauseButton => Player._buttons[0];

        public Button PopupButton => Player._buttons[1];

        public void Pause()
        {
            Match.Host.Input.QueueKeyTap(Key.P);
            Match.Headless.Step(Frame);
            Assert.True(Match.Manager.IsPaused);
        }

        public void Dispose() => Match.Dispose();
    }

    /// <summary>All a replay must leave as it found: the bodies, the score, the statistics, the clock, the panels.</summary>
    private readonly record struct Held(string Bodies, string Score, StatisticsFigures Figures, double GameTime, float TimeScale, float Duck, bool Panel, bool Popup, string Drawn, string Visible, GameObject? Selected, IBackKeyHandler? Back);

    private static Held Look(MatchFixture match)
    {
        // Position, velocity and kinematic flag are put in one string, so one record comparison
        // covers all three bodies.
        var bodies = string.Join(" ", new[] { "Puck", "Left Mallet", "Right Mallet" }.Select(n => match.Scene.FindObject(n)!.GetComponent<Rigidbody2D>()!).Select(b => $"{b.Position} {b.Velocity} {b.IsKinematic}"));
        var drawn = string.Join(" ", match.Host.UI.Canvases.Select(c => $"{c.GameObject.Name}:{c.IsDrawn}"));
        // One digit for each shape in scene order. Objects named "Replay" are left out, since they
        // belong to the replay itself and not to the match it must leave alone.
        var visible = string.Join(" ", match.Scene.Objects.Where(o => !o.Name.StartsWith("Replay", StringComparison.Ordinal)).SelectMany(o => o.Components.OfType<ShapeRenderer>()).Select(s => s.Visible ? '1' : '0'));
        return new Held(
            bodies,
            match.ScoreShown,
            match.Scene.FindComponent<StatisticsRecorder>()!.Statistics.Figures,
            match.Host.Time.Time,
            match.Host.Time.TimeScale,
            match.Host.Audio.Master.Duck,
            match.Scene.FindObject("Pause Panel")!.ActiveSelf,
            match.Popup.IsShown,
            drawn,
            visible,
            match.Host.UI.Selected,
            match.Host.Application.BackKey);
    }

    private sealed class CountingBack : IBackKeyHandler
    {
        public int Taken { get; private set; }

        /// <summary>
        /// Counts each back press that reaches it, so a count of 0 shows that the replay let none
        /// through.
        /// </summary>
        public bool TakeBack()
        {
            Taken++;
            return true;
        }
    }

    [Fact]
    public void The_match_keeps_six_seconds_of_the_table_and_recording_it_allocates_nothing()
    {
        using var match = new MatchFixture();
        // Endless: a timed match's clock writes a new label each second.
        match.Start(new MatchSettings(MatchMode.Endless, 0));
        match.Run(match.Opening);
        var recorder = match.Scene.FindComponent<ReplayRecorder>()!;
        var puck = match.Scene.FindObject("Puck")!;
        // Up and down between the rails, kicked again each half second: a knock on every crossing, no goal.
        void Rally(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 30 == 0)
                {
                    // Keeps the way the puck is already going, with a standing puck sent up, and
                    // clears the sideways speed so that it does not drift towards a goal.
                    match.PuckBody.Velocity = new Vector2(0f, match.PuckBody.Velocity.Y >= 0f ? 14f : -14f);
                }
                match.Headless.Step(Frame);
            }
        }
        match.PuckBody.Position = new Vector2(-2f, 0f);
        // Eight seconds overfill a six second ring, so the oldest samples have been overwritten by
        // now.
        Rally(8 * 60);

        var ring = recorder.Ring;
        double now = match.Host.Time.Time;
        Assert.Equal(360, ring.FrameCount);
        Assert.InRange(now - ring.Frame(ring.FrameCount - 1).Time, 0.0, ReplayRecorder.Step);
        // 360 samples have 359 steps between them, a little under six seconds, so the oldest may
        // lie up to two steps inside the window.
        Assert.InRange(ring.Frame(0).Time, now - 6.0, now - 6.0 + 2 * ReplayRecorder.Step);
        Assert.Equal(match.Position(puck), ring.Frame(ring.FrameCount - 1).Puck);
        var hits = Enumerable.Range(0, ring.MarkCount).Select(i => ring.Mark(i)).Where(m => m.Kind == ReplayMarkKind.Hit).ToList();
        // Also keeps the range check below from passing on an empty list.
        Assert.True(hits.Count >= 6, $"{hits.Count} hits in the ring");
        Assert.All(hits, h => Assert.InRange(h.Time, now - 6.0, now));

        // Frames of play and a flood of events, the ring wrapping all along: not a byte.
        // (Aether's contacts allocate a little of their own, so the puck rests for the frames.)
        match.PuckBody.Position = new Vector2(-2f, 0f);
        match.PuckBody.Velocity = Vector2.Zero;
        match.Run(1.0);
        var events = match.Manager.Events;
        // The clock writes its labels once, on the first second it is told, as at a timed match's start.
        events.Clock(300UL);
        // The counter is for this thread only, and nothing but the recorded play and events may
        // stand between the two readings: even an interpolated string there would count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        match.Run(3.0);
        // Each turn sends a hit, a board and a clock event, 3000 in all, far beyond the 256 marks
        // the ring has room for.
        for (int i = 0; i < 1000; i++)
        {
            events.Hit((HitSurface)(i % 3), new Vector2(i % 7 - 3f, 1f), 4f + i % 20, knocked: i % 2 == 0, hard: i % 4 == 0);
            events.Board(new(BoardWords.Countdown, i % 3 + 1), new(BoardWords.Countdown, i % 3 + 1), BoardCue.Count);
            events.Clock(300UL - (ulong)(i % 300));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(360, ring.FrameCount);
        Assert.Equal(match.Host.Time.Time, ring.Frame(359).Time, 0.02);
        Assert.Equal(256, ring.MarkCount);
        // The clock is the last event of each turn, so the newest mark must be one.
        Assert.Equal(ReplayMarkKind.Clock, ring.Mark(255).Kind);
    }

    // A goal straight from the face-off starts just before its "GO!"; one after a rally shows the full lead.
    [Theory]
    [InlineData(0.0)]
    [InlineData(4.0)]
    public void The_replay_shows_the_table_as_it_was_at_half_speed_and_ends_on_its_own(double rally)
    {
        using var goal = new GoalScored(rally: rally);
        goal.Pause();
        var clip = goal.Recorder.Goal;
        double goalAt = Assert.Single(goal.GoalTimes);
        double go = Assert.Single(goal.Buzzers);
        Assert.Equal(goalAt, clip.GoalTime);
        // The later of two bounds: the full lead before the goal, or shortly before "GO!". A quick
        // goal meets the second, a goal after the four second rally the first.
        double start = Math.Max(goalAt - ReplayRecorder.Lead, go - ReplayRecorder.FaceOffLead);
        // Guards the test data: each case must land on the bound it was written for, or one of the
        // two rules would go untested.
        Assert.True(rally > 0.0 ? start == goalAt - ReplayRecorder.Lead : start > goalAt - ReplayRecorder.Lead, $"the case does not show its rule: GO at {go}, goal at {goalAt}");
        Assert.InRange(clip.Start, start - Frame, start + Frame);
        Assert.InRange(clip.End, goalAt + ReplayRecorder.Tail - Frame, goalAt + ReplayRecorder.Tail + Frame);

        string shown = MatchFixture.ScoreOn(goal.Match.Scene);
        Assert.True(goal.Player.Play());
        // Clip time is divided by the speed and then by the frame: at half speed, a 3 s clip lasts
        // 6 s, or 360 frames.
        int frames = (int)Math.Round((clip.End - clip.Start) / ReplayPlayer.Speed / Frame);
        int compared = 0;
        // Stops short of the last frames, where rounding could let the replay end a frame early.
        for (int k = 1; k < frames - 1; k++)
        {
            goal.Match.Headless.Step(Frame);
            Assert.True(goal.Player.IsPlaying, $"over after {k} of {frames} frames");
            // Two frames of the replay for one of play.
            double at = clip.Start + k * Frame * ReplayPlayer.Speed;
            Assert.Equal(at, goal.Player.At, 1e-4);
            // The scoreboard reads as it did then: the goal counts once the replay reaches it (give or take the sample it falls in).
            if (Math.Abs(at - goalAt) > 2 * ReplayRecorder.Step)
            {
                Assert.Equal(at < goalAt ? "0 0" : "1 0", MatchFixture.ScoreOn(goal.Match.Scene));
            }
            var (time, truth) = goal.Truth.MinBy(t => Math.Abs(t.Time - at));
            // At half speed, every second replay frame falls on a frame of play. The others lie
            // between two samples, and moments before the shot have no truth within the tolerance,
            // so both are skipped.
            if (k % 2 == 0 && Math.Abs(time - at) < 1e-4)
            {
                Assert.True(Vector2.Distance(truth, goal.Match.Position(goal.Ghost)) < 0.01f, $"at {at:0.000}: shown {goal.Match.Position(goal.Ghost)}, was {truth}");
                compared++;
            }
        }
        // Covers the frames the loop left out, with two to spare. The replay has to end without a
        // key.
        goal.Match.Run(4 * Frame);

        Assert.False(goal.Player.IsPlaying);
        Assert.Equal(shown, MatchFixture.ScoreOn(goal.Match.Scene));
        // Without this floor the test could pass with every comparison skipped.
        Assert.True(compared > 30, $"only {compared} moments compared");
    }

    // From the PAUSED panel and from the end popup of a first-to-1 match.
    [Theory]
    [InlineData("pause")]
    [InlineData("popup")]
    public void A_replay_counts_nothing_fires_nothing_and_leaves_the_match_as_it_was(string from)
    {
        // With a target of 1 the goal ends the match and brings the popup. With 5 the match goes
        // on and can be paused.
        using var goal = new GoalScored(MatchMode.HighScore, from == "popup" ? 1u : 5u);
        if (from == "pause")
        {
            goal.Pause();
        }
        else
        {
            Assert.True(goal.Match.Headless.RunUntil(() => goal.Match.Popup.IsShown, 20));
            goal.Match.Run(1.0);
        }
        var events = goal.Match.Manager.Events;
        // One counter for five kinds of event: whatever the replay sends to the real match raises
        // it. The handlers are added after the real goal, so that one is not counted.
        int told = 0;
        events.OnGoal += _ => told++;
        events.OnHit += _ => told++;
        events.OnBoard += _ => told++;
        events.OnEnd += _ => told++;
        events.OnPause += _ => told++;
        int contacts = 0, scores = 0;
        // The puck's contacts reach the match only as its hit events.
        events.OnHit += _ => contacts++;
        goal.Match.Scene.FindComponent<ScoreManager>()!.OnScore += (_, _) => scores++;
        var back = new CountingBack();
        // Installed before the picture is taken, so the comparison also checks that the replay
        // hands the back key back.
        goal.Match.Host.Application.BackKey = back;
        var before = Look(goal.Match);
        var crowd = goal.Match.Scene.FindObject("Replay Goal Crowd")!.GetComponent<Malletra.Engine.Audio.AudioSource>()!;
        var table = goal.Match.Scene.FindComponent<ReplayTable>()!;

        Assert.True(goal.Player.Play());
        Assert.Equal(goal.Player, goal.Match.Host.Application.BackKey);
        bool sparked = false, flashed = false;
        while (goal.Player.IsPlaying)
        {
            goal.Match.Headless.Step(Frame);
            // Sparks and flash are short-lived, so they are gathered over the whole replay and not
            // looked for at its end.
            sparked |= table.LiveSparks > 0;
            flashed |= table.IsFlashing;
            if (from == "popup")
            {
                // The real match runs on under the popup: keep its clock out of the comparison.
                before = before with { GameTime = goal.Match.Host.Time.Time };
            }
        }
        goal.Match.Headless.Step(Frame);

        Assert.Equal(0, told);
        Assert.Equal(0, contacts);
        Assert.Equal(0, scores);
        Assert.Equal(0, back.Taken);
        Assert.Equal(1, crowd.PlayCount);
        Assert.True(sparked && flashed, "the replay's goal had no sparks or flash");
        // From the pause the real clock must not have moved, so both times are compared. Under the
        // popup it runs on, also in the extra step above, so both are set to 0.
        Assert.Equal(before with { GameTime = from == "popup" ? 0 : before.GameTime }, Look(goal.Match) with { GameTime = from == "popup" ? 0 : goal.Match.Host.Time.Time });
        // Still the one real goal from the setup: the replayed one was not announced.
        Assert.Single(goal.GoalTimes);
    }

    [Theory]
    [InlineData("Space")]
    [InlineData("P")]
    [InlineData("Escape")]
    [InlineData("Enter")]
    [InlineData("click on RESUME")]
    public void Any_key_or_click_skips_the_replay_and_only_skips_it(string by)
    {
        using var goal = new GoalScored();
        goal.Pause();
        var back = new CountingBack();
        goal.Match.Host.Application.BackKey = back;
        // By keyboard: the third stop after RESUME and LEAVE is WATCH THE GOAL, and Enter presses it.
        for (int i = 0; i < 3; i++)
        {
            goal.Match.Host.Input.QueueKeyTap(Key.Tab);
            goal.Match.Headless.Step(Frame);
        }
        // Confirms the tab order first. Otherwise Enter could press RESUME or LEAVE and the test
        // would fail for another reason.
        Assert.Equal(goal.PauseButton.GameObject, goal.Match.Host.UI.Selected);
        // The replay's scoreboard reads as it did at its moment: the score to come back to is the one shown now.
        string score = goal.Match.ScoreShown;
        goal.Match.Host.Input.QueueKeyTap(Key.Enter);
        goal.Match.Headless.Step(Frame);
        Assert.True(goal.Player.IsPlaying);
        // Taken while the replay plays, so what it changes for its own showing is blanked and the
        // score is the one read before it began. The selection and the back key get asserts of
        // their own below.
        var before = Look(goal.Match) with { Score = score, Drawn = "", Visible = "", Selected = null, Back = null };
        goal.Match.Run(1.0);
        Assert.True(goal.Player.IsPlaying);

        var resume = goal.Match.Scene.FindObject("Resume")!.GetComponent<UIRect>()!.ScreenRect.Center;
        // The click is aimed where RESUME lies under the replay. Press and release fall in
        // separate frames, so the release comes after the press has been handled and must not
        // count as a click on the button.
        if (by.StartsWith("click", StringComparison.Ordinal))
        {
            goal.Match.Host.Input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Down, resume));
            goal.Match.Headless.Step(Frame);
            goal.Match.Host.Input.QueuePointer(new PointerEvent(PointerIds.Mouse, PointerEventKind.Up, resume));
        }
        else
        {
            // The case's text is also the name of the key, so a new key case must use a name the
            // enum has.
            goal.Match.Host.Input.QueueKeyTap(Enum.Parse<Key>(by));
        }
        goal.Match.Headless.Step(Frame);
        Assert.False(goal.Player.IsPlaying, by);
        // Leaves time for a late effect of the same input, such as Enter pressing the selected
        // WATCH THE GOAL again.
        goal.Match.Run(0.5);

        Assert.True(goal.Match.Manager.IsPaused, $"{by} resumed the match");
        Assert.False(goal.Player.IsPlaying, $"{by} started the replay again");
        Assert.Equal(0, back.Taken);
        Assert.Equal(back, goal.Match.Host.Application.BackKey);
        Assert.Equal(goal.PauseButton.GameObject, goal.Match.Host.UI.Selected);
        // The clock and the duck are zeroed on both sides. The duck was read during the replay, so
        // it is checked on its own against a bound.
        Assert.Equal(before with { GameTime = 0, Duck = 0 }, Look(goal.Match) with { Drawn = "", Visible = "", Selected = null, Back = null, GameTime = 0, Duck = 0 });
        Assert.True(goal.Match.Host.Audio.Master.Duck < 0.5f, "the panel's hush did not come back");
    }

    [Fact]
    public void WATCH_THE_GOAL_is_offered_only_once_a_goal_was_scored()
    {
        using var match = new MatchFixture();
        // A target of 1 lets the single goal below both fill the clip and bring up the popup.
        match.Start(new MatchSettings(MatchMode.HighScore, 1));
        match.Run(match.Opening);
        var player = match.Scene.FindComponent<ReplayPlayer>()!;
        var (pauseButton, popupButton) = (player._buttons[0].GameObject, player._buttons[1].GameObject);
        match.Host.Input.QueueKeyTap(Key.P);
        match.Run(0.5);
        Assert.True(match.Manager.IsPaused);
        Assert.False(pauseButton.ActiveInHierarchy);
        // Play refuses by returning false. Here the match is held, so the missing goal is the only
        // reason.
        Assert.False(player.Play());
        match.Host.Input.QueueKeyTap(Key.P);
        match.Run(0.5);

        // Not in the middle of play either: only a panel or the popup holds the match to watch from.
        match.Shoot(Player.RightPlayer);
        match.Run(1.5);
        Assert.False(match.Manager.IsPaused);
        // Now there is a goal but neither panel nor popup, the opposite case to the refusal above.
        Assert.False(player.Play());
        Assert.True(match.Headless.RunUntil(() => match.Popup.IsShown, 20));
        // The popup is seen as soon as it shows. One more frame lets its button follow before it
        // is checked and clicked.
        match.Headless.Step(Frame);
        Assert.True(popupButton.ActiveInHierarchy);

        match.Click(popupButton);
        Assert.True(player.IsPlaying);
    }
}
