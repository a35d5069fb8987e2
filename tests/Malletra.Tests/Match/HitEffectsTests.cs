/*
 * Checks what the player sees on hits and goals: sparks, camera shake, flashes, the score's pulse,
 * the puck's visibility and its trail. The tests place the puck and set its velocity directly, or
 * shoot a goal, then step until the effect appears, because many effects last only a few frames.
 * Resting values such as the camera's position are recorded first, so that a test can also prove
 * that everything returns to them. Several tests run twice, with reduced motion off and on, and
 * state which effects must go and which must stay.
 */
using System.Numerics;
using Malletra.Building;
using Malletra.Engine.Rendering;
using Malletra.Match;
using Malletra.Match.Effects;

namespace Malletra.Tests.Match;

public class HitEffectsTests
{
    /// <summary>
    /// Seconds to run before the puck is touched, so that the opening is over and the puck moves
    /// freely.
    /// </summary>
    private const double Opening = 6.5;

    private static HitEffects Effects(MatchFixture match) => match.Scene.FindComponent<HitEffects>()!;

    private static Vector3 CameraAt(MatchFixture match) => match.Camera.Transform.Position;

    /// <summary>The puck sent straight up into the top rail from the centre line's side, at a speed.</summary>
    private static void IntoTheRail(MatchFixture match, float speed)
    {
        // The path up to the rail is at most 1.2 units, so even at 4 units a second the puck
        // arrives within 0.3 seconds.
        match.PuckBody.Position = new Vector2(2f, TableGeometry.HalfWidth - 1.2f);
        match.PuckBody.Velocity = new Vector2(0f, speed);
    }

    /// <summary>
    /// Builds a new match for each speed, so that sparks of an earlier hit cannot be counted with
    /// those of the next.
    /// </summary>
    private static int SparksAfterRailHit(float speed)
    {
        using var match = new MatchFixture();
        match.Start(new MatchSettings(MatchMode.Endless, 0));
        match.Run(Opening);
        IntoTheRail(match, speed);
        return RunUntilSparks(match);
    }

    private static int RunUntilSparks(MatchFixture match)
    {
        // Stops on the first frame with live sparks, before any have burnt out. If no hit comes
        // within 60 steps the result is 0, which the callers' checks on the count reject.
        for (int i = 0; i < 60 && Effects(match).LiveSparks == 0; i++)
        {
            match.Headless.Step();
        }
        return Effects(match).LiveSparks;
    }

    [Theory]
    [InlineData(4f, 16f)]
    [InlineData(10f, 28f)]
    public void A_harder_hit_throws_more_sparks(float soft, float hard)
    {
        int few = SparksAfterRailHit(soft);
        int many = SparksAfterRailHit(hard);
        Assert.True(few >= 2, $"A soft hit threw {few} sparks.");
        // The sparks must rise with speed, but their number is left open, so the effect can be
        // tuned without breaking the test.
        Assert.True(many > few, $"A hit at {hard} threw {many} sparks, one at {soft} {few}.");
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void The_hardest_hits_shake_the_table_unless_motion_is_reduced_and_it_comes_back_home(float reduce, bool shakes)
    {
        // The setting is stored as a number: 0 keeps full motion and 1 reduces it.
        using var match = new MatchFixture((PlaySettings.ReduceMotionKey, reduce));
        match.Start(new MatchSettings(MatchMode.Endless, 0));
        match.Run(Opening);
        var home = CameraAt(match);
        IntoTheRail(match, 29f);
        RunUntilSparks(match);
        Assert.Equal(shakes, Effects(match).IsShaking);
        Assert.Equal(shakes, CameraAt(match) != home);
        // Stops the puck at the centre so that no new hit starts another shake or more sparks
        // while the old ones die away.
        match.PuckBody.Position = Vector2.Zero;
        match.PuckBody.Velocity = Vector2.Zero;
        match.Run(0.5);
        // Compared exactly: a shake that left even a small offset behind would let the camera
        // drift hit by hit.
        Assert.Equal(home, CameraAt(match));
        Assert.Equal(0, Effects(match).LiveSparks);

        // A soft hit never shakes.
        IntoTheRail(match, 6f);
        // Proves that the soft hit took place; without it the check for no shake would also pass
        // if the puck had missed the rail.
        Assert.True(RunUntilSparks(match) > 0);
        Assert.False(Effects(match).IsShaking);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void A_goal_bursts_in_the_scorers_colour_at_the_mouth_and_flashes_unless_motion_is_reduced(float reduce, bool flashes)
    {
        using var match = new MatchFixture((PlaySettings.ReduceMotionKey, reduce));
        match.Start(new MatchSettings(MatchMode.HighScore, 5));
        match.Run(Opening);
        match.Shoot(Player.RightPlayer);
        // Ends on the frame in which the score changes, because the flash and the burst are judged
        // at their start.
        for (int i = 0; i < 120 && match.ScoreShown == "0 0"; i++)
        {
            match.Headless.Step();
        }
        Assert.Equal("0 1", match.ScoreShown);
        Assert.Equal(flashes, Effects(match).IsFlashing);
        // Objects named as sparks also exist while unlit, so only the active ones belong to the
        // burst. The list is kept to look at the same objects again later.
        var burst = match.Scene.Objects.Where(o => o.Name.StartsWith("Spark ", StringComparison.Ordinal) && o.ActiveSelf).ToList();
        Assert.True(burst.Count >= 10, $"{burst.Count} sparks burst.");
        Assert.All(burst, o => Assert.Equal(Palette.PlayerTwo.R, o.GetComponent<ShapeRenderer>()!.Color.R, 0.001f));
        // The right player scores in the left goal, so each spark must be within 1.5 units of the
        // left end or beyond it.
        Assert.All(burst, o => Assert.True(o.Transform.Position.X < -TableGeometry.HalfLength + 1.5f, "A spark burst away from the left goal mouth."));
        match.Run(1.0);
        Assert.False(Effects(match).IsFlashing);
        // A spark object may be lit again by a later hit, so it counts as left over only if it is
        // active and still has the scorer's red value.
        Assert.DoesNotContain(burst, o => o.ActiveSelf && o.GetComponent<ShapeRenderer>()!.Color.R == Palette.PlayerTwo.R);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_goal_lights_the_conceding_half_pulses_the_score_punches_the_camera_and_hides_the_puck_in_the_pocket(float reduce)
    {
        bool full = reduce == 0f;
        using var match = new MatchFixture((PlaySettings.ReduceMotionKey, reduce));
        match.Start(new MatchSettings(MatchMode.HighScore, 5));
        match.Run(match.Opening);
        var home = CameraAt(match);
        var half = match.Scene.FindObject("Half Flash")!;
        var number = match.Scene.FindObject("Right Score")!.GetComponent<Engine.UI.Text>()!;
        var puckShape = match.Scene.FindObject("Puck")!.GetComponent<ShapeRenderer>()!;
        float size = number.FontSize;
        match.Shoot(Player.RightPlayer);
        Assert.True(match.Headless.RunUntil(() => match.ScoreShown == "0 1", 2, MatchFixture.Frame));

        // The effects peak on different frames, so the largest value of each is collected over 90
        // frames instead of sampled at one moment.
        float brightest = 0f, biggest = 0f, farthest = 0f;
        bool hidden = false;
        for (int i = 0; i < 90; i++)
        {
            match.Headless.Step(MatchFixture.Frame);
            if (half.ActiveSelf)
            {
                // Over the left half, the one that conceded, in the scorer's colour.
                Assert.True(half.Transform.Position.X < 0f);
                var color = half.GetComponent<ShapeRenderer>()!.Color;
                // Only red and green are compared, because the alpha rises and falls with the
                // flash and is tracked separately.
                Assert.Equal((Palette.PlayerTwo.R, Palette.PlayerTwo.G), (color.R, color.G));
                brightest = MathF.Max(brightest, color.A);
            }
            biggest = MathF.Max(biggest, number.FontSize);
            // Positive when the camera moves left, towards the goal that was scored in; a move to
            // the right does not count.
            farthest = MathF.Max(farthest, home.X - CameraAt(match).X);
            hidden |= !puckShape.Visible;
        }
        // Reduced motion softens the light but keeps it: the peak must pass 0.1 instead of 0.35.
        // The two checks after it work both ways, so with reduced motion the score must not grow
        // beyond 1.3 times its size and the camera must not move more than 0.1.
        Assert.True(brightest > (full ? 0.35f : 0.1f), $"the half peaked at {brightest}");
        Assert.Equal(full, biggest > 1.3f * size);
        Assert.Equal(full, farthest > 0.1f);
        Assert.True(hidden, "the puck stayed in sight in the pocket");
        // After the 90 frames the camera and the font size must be back at exactly the values
        // recorded before the shot.
        Assert.Equal((home, size), (CameraAt(match), number.FontSize));
        Assert.False(half.ActiveSelf);

        // Back on its spot for the face-off, the puck is in sight again.
        Assert.True(match.Headless.RunUntil(() => match.LeftText.Value == Malletra.Match.AnnouncementBoard.GetReadyText, 5, MatchFixture.Frame));
        // One more frame after the text appears, so that the puck's visibility has been brought up
        // to date.
        match.Headless.Step(MatchFixture.Frame);
        Assert.True(puckShape.Visible);
    }

    [Fact]
    public void The_deciding_goals_puck_stays_out_of_sight_though_it_stops_in_the_mouth()
    {
        using var match = new MatchFixture();
        match.Start(new MatchSettings(MatchMode.HighScore, 1));
        match.Run(match.Opening);
        var puckShape = match.Scene.FindObject("Puck")!.GetComponent<ShapeRenderer>()!;
        Assert.True(puckShape.Visible);
        match.Shoot(Player.LeftPlayer);
        // Waits for the end popup, so the check falls when the match is over and no face-off will
        // put the puck back on its spot.
        Assert.True(match.Headless.RunUntil(() => match.Popup.GameObject.ActiveSelf, 5, MatchFixture.Frame));

        Assert.False(puckShape.Visible);
    }

    [Fact]
    public void A_fast_puck_leaves_a_short_trail_that_a_slow_one_does_not_and_a_pause_holds_it()
    {
        using var match = new MatchFixture();
        match.Start(new MatchSettings(MatchMode.Endless, 0));
        match.Run(Opening);
        var dots = match.Scene.Objects.Where(o => o.Name.StartsWith("Trail ", StringComparison.Ordinal)).ToList();
        // All six dots exist from the start and are only switched on and off, so the list taken
        // here stays valid for the whole test.
        Assert.Equal(6, dots.Count);
        Assert.All(dots, d => Assert.False(d.ActiveSelf));

        match.PuckBody.Position = new Vector2(-3f, -1f);
        match.PuckBody.Velocity = new Vector2(22f, 3f);
        // At 22 units a second along the table the puck covers about 2.6 units in this time, from
        // -3 to roughly -0.4, so it meets neither rail nor goal.
        match.Run(0.12);
        Assert.All(dots, d => Assert.True(d.ActiveSelf));
        // Each dot sits on the puck's path behind it, nearest first.
        Assert.True(dots[0].Transform.Position.X > dots[5].Transform.Position.X);
        Assert.True(match.PuckBody.Position.X >= dots[0].Transform.Position.X);

        match.Host.Input.QueueKeyTap(Engine.Input.Key.P);
        // The pause takes hold in this step; positions recorded before it could still change by a
        // frame.
        match.Headless.Step();
        var held = dots.Select(d => d.Transform.Position).ToList();
        match.Run(1.0);
        Assert.Equal(held, dots.Select(d => d.Transform.Position).ToList());
        match.Host.Input.QueueKeyTap(Engine.Input.Key.P);
        match.Headless.Step();

        match.PuckBody.Velocity = new Vector2(2f, 0f);
        // At 2 units a second the puck is too slow for a trail, and 0.2 seconds are enough for the
        // old dots to go out.
        match.Run(0.2);
        Assert.All(dots, d => Assert.False(d.ActiveSelf));
    }
}
