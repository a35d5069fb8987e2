/*
 * Plays goals through the real match and checks the sequence that follows: freeze, celebration,
 * glide home, puck placed, get-ready, buzz and release. Time passes only through Run and Step, so
 * each test places its checks by adding up the seconds it has run since the shot. Other tests
 * interrupt that sequence by a second goal or by leaving, follow it to the end popup, or watch the
 * arena sound fade in. MatchFixture.LongWaits is used throughout, and the seconds named in the
 * tests hold for those waits.
 */
using System.Numerics;
using Malletra.Engine.Audio;
using Malletra.Engine.Input;
using Malletra.Match;
using Malletra.Match.Managers;

namespace Malletra.Tests.Match;

public class GoalSequenceTests
{
    /// <summary>
    /// Seconds to run before the first shot, so that the opening countdown is over and play is
    /// released.
    /// </summary>
    private const double Opening = 6.2;

    /// <summary>
    /// Finds a sound by the name of its scene object. A missing object or component ends the test
    /// with a null reference.
    /// </summary>
    private static AudioSource Source(MatchFixture match, string name) => match.Scene.FindObject(name)!.GetComponent<AudioSource>()!;

    [Fact]
    public void One_goal_freezes_celebrates_glides_home_places_the_puck_and_releases_play_on_time()
    {
        using var match = new MatchFixture(MatchFixture.LongWaits);
        match.Start(new MatchSettings(MatchMode.HighScore, 5));
        match.Run(Opening + 1.0);
        var buzz = Source(match, "Buzz");
        var horn = Source(match, "Goal Horn");
        // The opening has played the buzz already, so later counts are compared with this one and
        // not with zero.
        int buzzes = buzz.PlayCount;

        // The left mallet is out of position when the goal goes in.
        match.Pointer(PointerIds.Mouse, PointerEventKind.Down, match.Position(match.LeftMallet));
        match.Headless.Step();
        match.Pointer(PointerIds.Mouse, PointerEventKind.Move, new Vector2(-3f, 2f));
        match.Run(0.6);
        match.Shoot(Player.LeftPlayer);
        // The puck is in after about 0.3 seconds, so by 0.4 the goal has counted and the mallet is
        // frozen.
        match.Run(0.4);
        var frozenAt = match.Position(match.LeftMallet);
        Assert.Equal(1, horn.PlayCount);
        Assert.Equal(("GOAL!!!", "PLAYER 1 SCORED"), (match.LeftText.Value, match.RightText.Value));

        // Celebration (3 s): the mallet stays where it was frozen even though the pointer still drags.
        match.Pointer(PointerIds.Mouse, PointerEventKind.Move, new Vector2(-1f, -2f));
        // Now 2.8 seconds after the shot, still inside the celebration, which ends at about 3.3.
        match.Run(2.4);
        Assert.Equal(frozenAt, match.Position(match.LeftMallet));
        Assert.True(match.Board.Alpha > 0.9f);

        // The puck crossed the line about 0.3 s after the shot. Glide home (1 s), then the puck at rest on the conceding side's spot.
        match.Run(1.7);
        // The glide's last write is for the last frame within its second: a frame's worth short at most.
        Assert.True(Vector2.Distance(TableGeometry.LeftMalletStart, match.Position(match.LeftMallet)) < 0.1f);
        // The glide ends at about 4.3 seconds and the clock stands at 4.5, so the puck has been
        // placed and the get-ready wait has begun.
        Assert.Equal(TableGeometry.PuckAfterLeftGoal, match.PuckBody.Position);
        Assert.Equal(Vector2.Zero, match.PuckBody.Velocity);
        Assert.Equal("ON YOUR MARKS...", match.LeftText.Value);
        Assert.Equal(buzzes, buzz.PlayCount);

        // Get-ready (2 s), buzz, release, fade.
        match.Run(1.7);
        Assert.Equal(buzzes, buzz.PlayCount);
        match.Run(0.2);
        Assert.Equal("GO!", match.LeftText.Value);
        Assert.Equal(buzzes + 1, buzz.PlayCount);
        match.Run(1.1);
        Assert.Equal(0f, match.Board.Alpha);
        // The old drag was held through the whole sequence. It is ended and a new one started from
        // the mallet's home, with a frame after each event, to show that the mallet follows again.
        match.Pointer(PointerIds.Mouse, PointerEventKind.Up, Vector2.Zero);
        match.Headless.Step();
        match.Pointer(PointerIds.Mouse, PointerEventKind.Down, TableGeometry.LeftMalletStart);
        match.Headless.Step();
        match.Pointer(PointerIds.Mouse, PointerEventKind.Move, new Vector2(-4f, 0f));
        match.Run(0.5);
        Assert.True(Vector2.Distance(new Vector2(-4f, 0f), match.Position(match.LeftMallet)) < 0.05f);
    }

    [Theory]
    [InlineData("Restart", true)]
    [InlineData("Leave", false)]
    public void Each_popup_choice_raises_only_its_own_request(string button, bool restart)
    {
        using var match = new MatchFixture(MatchFixture.LongWaits);
        match.Start(new MatchSettings(MatchMode.HighScore, 1));
        match.Run(Opening);
        // In a match to 1 this goal decides it, so the popup opens instead of a new face-off.
        match.Shoot(Player.RightPlayer);
        match.Run(3);
        Assert.True(match.Popup.GameObject.ActiveSelf);

        int restarts = 0, leaves = 0;
        // Nobody listens to the requests yet, and a click must still do no harm.
        match.Click(match.Scene.FindObject(button)!);
        Assert.Equal((0, 0), (restarts, leaves));

        match.Manager.OnRestartRequest += () => restarts++;
        match.Manager.OnLeaveRequest += () => leaves++;
        match.Click(match.Scene.FindObject(button)!);
        match.Click(match.Scene.FindObject(button)!);

        // One request for each click, two in all, and the popup stays open: closing it is left to
        // whoever handles the request.
        Assert.Equal(restart ? (2, 0) : (0, 2), (restarts, leaves));
        Assert.True(match.Popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Leaving_during_a_goal_freezes_buzzes_fades_and_the_unload_cancels_the_sequence()
    {
        using var match = new MatchFixture(MatchFixture.LongWaits);
        match.Start(new MatchSettings(MatchMode.HighScore, 5));
        match.Run(Opening + 1);
        var loop = Source(match, "Arena Loop");
        var buzz = Source(match, "Buzz");
        float buzzVolume = buzz.Volume;
        match.Shoot(Player.RightPlayer);
        match.Run(1);
        int buzzes = buzz.PlayCount;

        var stop = match.Headless.Start(() => match.Manager.StopMatchAsync(0.9f, CancellationToken.None));
        // Checked with no step in between, so the buzz and the freeze must happen as the call is
        // made and not after its first wait.
        Assert.Equal(buzzes + 1, buzz.PlayCount);
        Assert.True(match.PuckBody.IsKinematic);
        match.Run(1);
        Assert.True(stop.IsCompletedSuccessfully);
        Assert.Equal(0f, loop.Volume);
        Assert.Equal(0f, Source(match, "Goal Horn").Volume);
        // The loop and the horn are faded to silence while the buzz keeps its volume, since the
        // closing buzz has to be heard.
        Assert.Equal(buzzVolume, buzz.Volume);

        // About two seconds after the goal its celebration is still waiting, so the unload has to
        // cancel a live sequence. That must leave one plain log line, no pending wait and no
        // error.
        match.Headless.Start(() => match.Host.Scenes.UnloadSceneAsync(match.Scene));
        match.Run(0.5);
        Assert.Contains("Stopped handling score because the operation was cancelled.", match.Host.Log.Lines);
        Assert.Equal(0, match.Host.Tasks.PendingWaitCount);
        Assert.Equal(0, match.Host.Log.ErrorCount);
    }

    [Fact]
    public void A_puck_that_goes_in_again_before_it_is_placed_starts_a_second_sequence_without_error()
    {
        using var match = new MatchFixture(MatchFixture.LongWaits);
        match.Start(new MatchSettings(MatchMode.Endless));
        match.Run(Opening + 1);
        match.Shoot(Player.LeftPlayer);
        match.Run(0.8);
        // Pulled out onto the table and struck in again while the first celebration runs.
        match.Shoot(Player.LeftPlayer);
        match.Run(0.8);
        Assert.Equal("2 0", match.ScoreShown);

        // One full sequence takes about 6 seconds and a fade, so 10 seconds let the overlapping
        // ones run out before the state is judged.
        match.Run(10);
        Assert.Equal(0, match.Host.Log.ErrorCount);
        Assert.True(Vector2.Distance(TableGeometry.LeftMalletStart, match.Position(match.LeftMallet)) < 0.1f);
        Assert.Equal(0f, match.Board.Alpha);
        // A further goal must still count, which shows that the overlap left the scoring in
        // working order.
        match.Goal(Player.RightPlayer);
        Assert.Equal("2 1", match.ScoreShown);
    }

    [Fact]
    public void The_arena_loop_fades_in_over_three_seconds_when_the_scene_comes_up()
    {
        using var match = new MatchFixture(MatchFixture.LongWaits);
        var loop = Source(match, "Arena Loop");
        Assert.True(loop.IsPlaying);
        Assert.InRange(loop.Volume, 0f, 0.02f);
        match.Run(1.5);
        // Half of the three seconds has passed, so the volume should be near half; the band allows
        // a twentieth of the full volume either way.
        Assert.InRange(loop.Volume, 0.45f * AudioManager.BedVolume, 0.55f * AudioManager.BedVolume);
        match.Run(1.6);
        Assert.Equal(AudioManager.BedVolume, loop.Volume);
    }
}
