using System.Numerics;
using Malletra.Engine.Input;
using Malletra.Match;

namespace Malletra.Tests.Match;

public class PauseTests
{
    private const double Held = 20.0;

    /// <summary>What a player could see of the match, down to the puck's exact motion.</summary>
    private readonly record struct Picture(string Left, string Right, float Board, string Score, string Clock, Vector2 Puck, Vector2 PuckVelocity, Vector2 LeftMallet, Vector2 RightMallet, bool Popup, string PopupText);

    private static Picture Look(MatchFixture match) => new(
        match.LeftText.Value,
        match.RightText.Value,
        match.Board.Alpha,
        match.ScoreShown,
        match.Clock.Value,
        match.PuckBody.Position,
        match.PuckBody.Velocity,
        match.Position(match.LeftMallet),
        match.Position(match.RightMallet),
        match.Popup.GameObject.ActiveSelf,
        match.PopupText.Value);

    private static MatchFixture Play(MatchMode mode, uint value, double shootAt, double pauseAt)
    {
        var match = new MatchFixture();
        match.Start(new MatchSettings(mode, value));
        if (shootAt < pauseAt)
        {
            match.Run(shootAt);
            match.Shoot(Player.LeftPlayer);
            match.Run(pauseAt - shootAt);
        }
        else
        {
            match.Run(pauseAt);
        }
        return match;
    }

    private static void Tap(MatchFixture match, Key key)
    {
        match.Host.Input.QueueKeyTap(key);
        match.Headless.Step();
    }

    // The opening's countdown; a puck in flight; a goal's celebration; its glide home; its face-off
    // call; the timed clock running; and the end before its popup, which waits for the resume.
    [Theory]
    [InlineData("countdown", MatchMode.Time, 1u, 99.0, 2.0, "P")]
    [InlineData("puck in flight", MatchMode.Time, 1u, 7.0, 7.1, "Resume")]
    [InlineData("celebration", MatchMode.Time, 1u, 7.0, 8.5, "Start")]
    [InlineData("glide home", MatchMode.Time, 1u, 7.0, 10.6, "P")]
    [InlineData("face-off call", MatchMode.HighScore, 3u, 7.0, 12.0, "Resume")]
    [InlineData("clock running", MatchMode.Time, 1u, 99.0, 30.0, "Start")]
    [InlineData("end", MatchMode.HighScore, 1u, 7.0, 8.0, "Resume")]
    public void A_pause_holds_every_part_of_the_match_and_resume_goes_on_as_if_it_never_happened(string moment, MatchMode mode, uint value, double shootAt, double pauseAt, string resumeBy)
    {
        using var reference = Play(mode, value, shootAt, pauseAt);
        using var paused = Play(mode, value, shootAt, pauseAt);
        var pause = paused.Scene.FindObject("Pause Panel")!;
        Assert.False(pause.ActiveSelf);

        // The key's frame still runs the clock; the next ones do not.
        Tap(paused, resumeBy == "Start" ? Key.Pause : Key.P);
        reference.Headless.Step();
        Assert.True(paused.Manager.IsPaused, moment);
        var before = Look(paused);
        paused.Run(Held);
        Assert.Equal(before, Look(paused));
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, paused.Host.Time.TimeScale);
        Assert.True(paused.Host.Audio.Master.EffectiveGain < 0.5f, "The sound was not ducked.");

        // The resuming frames still hold the clock: the reference waits them out.
        if (resumeBy == "Resume")
        {
            paused.Click(paused.Scene.FindObject("Resume")!);
        }
        else
        {
            Tap(paused, resumeBy == "Start" ? Key.Pause : Key.P);
        }
        Assert.False(paused.Manager.IsPaused);
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, paused.Host.Audio.Master.EffectiveGain);

        // Step for step, the paused match catches up with the one never paused.
        for (int i = 0; i < 8; i++)
        {
            reference.Run(1.0);
            paused.Run(1.0);
            Assert.Equal(Look(reference), Look(paused));
        }
    }

    [Fact]
    public void Losing_the_focus_pauses_once_and_getting_it_back_does_not_resume()
    {
        using var match = Play(MatchMode.HighScore, 5, 99, 7.0);
        match.Host.Application.HasFocus = false;
        match.Headless.Step();
        Assert.True(match.Manager.IsPaused);
        match.Run(2);
        match.Host.Application.HasFocus = true;
        match.Run(2);
        Assert.True(match.Manager.IsPaused);

        // P resumes; a second loss of the focus pauses again.
        Tap(match, Key.P);
        Assert.False(match.Manager.IsPaused);
        match.Host.Application.HasFocus = false;
        match.Headless.Step();
        Assert.True(match.Manager.IsPaused);
    }

    [Fact]
    public void Leave_on_the_panel_asks_to_leave_and_the_leaving_lets_the_clock_and_sound_go()
    {
        using var match = Play(MatchMode.HighScore, 5, 99, 7.0);
        int leaves = 0;
        match.Manager.OnLeaveRequest += () => leaves++;
        Tap(match, Key.P);
        // The end popup has a LEAVE of its own.
        match.Click(match.Scene.Objects.Single(o => o.Name == "Leave" && o.Transform.Parent?.Parent?.GameObject.Name == "Pause Panel"));
        Assert.Equal(1, leaves);

        // The game manager stops the match as it leaves: its fades run on the game clock.
        var stop = match.Headless.Start(() => match.Manager.StopMatchAsync(0.3f, CancellationToken.None));
        match.Run(0.5);
        Assert.True(stop.IsCompletedSuccessfully);
        Assert.False(match.Manager.IsPaused);
        Assert.Equal(1f, match.Host.Time.TimeScale);
        Assert.Equal(1f, match.Host.Audio.Master.EffectiveGain);
    }

    [Fact]
    public void Once_the_end_popup_shows_there_is_nothing_left_to_pause()
    {
        using var match = Play(MatchMode.HighScore, 1, 7.0, 12.0);
        Assert.True(match.Popup.GameObject.ActiveSelf);
        Tap(match, Key.P);
        match.Host.Application.HasFocus = false;
        match.Headless.Step();
        Assert.False(match.Manager.IsPaused);
        Assert.Equal(1f, match.Host.Time.TimeScale);
    }
}
