/*
 * Steers the left mallet of a real match with keys, a gamepad stick, a mouse or a touch, and
 * checks where it goes and how fast. Input is queued on the host and takes effect as the match is
 * stepped, so each test alternates queuing with running. Most tests first run past the countdown
 * and move the puck away, since a collision would disturb the distances measured.
 * TableGeometry.MalletReach serves as the measure of where the mallet and its virtual pointer may
 * be.
 */
using System.Numerics;
using Malletra.Engine.Input;
using Malletra.Match;

namespace Malletra.Tests.Match;

/// <summary>Steering a mallet at a desk: keys, a pad's stick and a held mouse, in the real match.</summary>
public class DeskSteeringTests
{
    private const double Frame = MatchFixture.Frame;

    /// <summary>
    /// Names the device a test case holds down, since each one is fed to the host through a
    /// different call.
    /// </summary>
    public enum Hand
    {
        KeyD,
        Stick,
        Mouse,
    }

    /// <summary>
    /// Stops on the frame that first shows the go text, and fails if ten simulated seconds pass
    /// without it.
    /// </summary>
    private static void RunUntilGo(MatchFixture match) =>
        Assert.True(match.Headless.RunUntil(() => match.LeftText.Value == AnnouncementBoard.GoText, 10, Frame));

    /// <summary>
    /// Goes on 1.2 seconds past the go text, so that a test begins in open play and not at the
    /// moment of release.
    /// </summary>
    private static void RunUntilPlay(MatchFixture match)
    {
        RunUntilGo(match);
        match.Run(1.2);
    }

    [Theory]
    [InlineData(Hand.KeyD)]
    [InlineData(Hand.Stick)]
    [InlineData(Hand.Mouse)]
    public void A_press_held_through_the_countdown_moves_the_mallet_at_go(Hand hand)
    {
        using var match = new MatchFixture();
        match.Start(new MatchSettings(MatchMode.HighScore, 3));
        // Early enough to still be inside the countdown, while the mallets are held in place.
        match.Run(0.8);
        var start = match.Position(match.LeftMallet);
        switch (hand)
        {
            case Hand.KeyD:
                match.Host.Input.QueueKeyDown(Key.D);
                break;
            case Hand.Stick:
                match.Host.Input.SetGamepadStick(0, new Vector2(1f, 0f));
                break;
            case Hand.Mouse:
                // Pressed on the mallet's own centre, so a hand that stays still asks for no
                // movement.
                match.Pointer(PointerIds.Mouse, PointerEventKind.Down, start);
                break;
        }
        RunUntilGo(match);
        // Exact equality: the held input may not have moved the mallet at all before play is
        // released.
        Assert.Equal(start, match.Position(match.LeftMallet));

        if (hand == Hand.Mouse)
        {
            // A drag that has just begun: the mallet waits for the hand to move, then follows it.
            match.Run(0.1);
            Assert.Equal(start, match.Position(match.LeftMallet));
            match.Pointer(PointerIds.Mouse, PointerEventKind.Move, start + new Vector2(2f, 0f));
        }
        match.Run(0.15);
        // More than 1 unit in 0.15 seconds is an average of about 7 units a second, which only a
        // mallet that reacts straight away can reach.
        Assert.True(match.Position(match.LeftMallet).X - start.X > 1f, $"the mallet is at {match.Position(match.LeftMallet)} from {start}");
    }

    [Fact]
    public void Pushed_against_the_centre_line_a_held_key_turns_back_at_once()
    {
        using var match = new MatchFixture();
        match.Start(new MatchSettings(MatchMode.HighScore, 3));
        RunUntilPlay(match);
        // Clear of the puck, waiting on the centre spot.
        match.PuckBody.Position = new Vector2(4f, 3f);
        match.Host.Input.QueueKeyDown(Key.W);
        match.Run(0.3);
        match.Host.Input.QueueKeyUp(Key.W);
        match.Host.Input.QueueKeyDown(Key.D);
        // Long enough to keep pushing well after the mallet has stopped at the line. A steering
        // target that ran on past the line meanwhile would have to come all the way back before
        // the mallet turned.
        match.Run(1.5);
        // The mallet's centre stops one radius short of the barrier's edge, on the negative side
        // because this is the left half.
        float wall = -(TableGeometry.CentreBarrierHalfWidth + TableGeometry.MalletRadius);
        Assert.Equal(wall, match.Position(match.LeftMallet).X, 1);

        match.Host.Input.QueueKeyUp(Key.D);
        // A frame between release and the next press, so that the two keys are never down
        // together.
        match.Headless.Step(Frame);
        match.Host.Input.QueueKeyDown(Key.A);
        match.Run(0.1);
        Assert.True(match.Position(match.LeftMallet).X < wall - 0.3f, $"the mallet is still at {match.Position(match.LeftMallet)}");
    }

    [Fact]
    public void A_key_reaches_mouse_speed_within_an_eighth_of_a_second_and_a_tap_is_a_nudge()
    {
        using var match = new MatchFixture();
        match.Start(new MatchSettings(MatchMode.HighScore, 3));
        RunUntilPlay(match);
        match.PuckBody.Position = new Vector2(4f, 3f);

        // A 60 ms tap.
        var before = match.Position(match.LeftMallet);
        match.Host.Input.QueueKeyDown(Key.D);
        match.Run(0.06);
        match.Host.Input.QueueKeyUp(Key.D);
        // Lets the mallet come to rest, so the distance includes whatever it still travels after
        // the key is up.
        match.Run(0.5);
        float nudge = Vector2.Distance(before, match.Position(match.LeftMallet));
        // The lower bound proves that a short tap is not lost, the upper one that it moves the
        // mallet by no more than its own radius.
        Assert.InRange(nudge, 0.05f, TableGeometry.MalletRadius);

        // Held: at full speed from 0.12 s on.
        var positions = new List<Vector2>();
        match.Host.Input.QueueKeyDown(Key.D);
        for (int i = 0; i < 12; i++)
        {
            // Steps of exactly a sixtieth of a second, because the speed below is worked out from
            // the sample numbers.
            match.Headless.Step(1.0 / 60.0);
            positions.Add(match.Position(match.LeftMallet));
        }
        // Sample 7 is taken after 8 frames (0.133 s) and sample 11 after 12 (0.2 s), four frames
        // apart. Covering 2 units between them gives 2 / (4 / 60) = 30 units a second.
        float speed = (positions[11].X - positions[7].X) / (4f / 60f);
        Assert.True(speed >= 30f, $"{speed} units a second after 0.12 s");
    }

    [Fact]
    public void Keys_never_steer_the_pointer_out_of_the_mallets_reach()
    {
        using var match = new MatchFixture();
        match.Start(new MatchSettings(MatchMode.Endless));
        RunUntilPlay(match);
        var pointer = match.LeftMallet.GetComponent<VirtualPointer>()!;
        // The fixed seed repeats the same bursts on every run, so a failure can be reproduced.
        var random = new Random(19);
        Key[] keys = [Key.W, Key.A, Key.S, Key.D];
        for (int burst = 0; burst < 60; burst++)
        {
            // Each key is held with a chance of one in three, so opposite keys or none at all can
            // come up. ToArray fixes the draw: a lazy query would draw again in the release loop
            // and could leave keys down.
            var held = keys.Where(_ => random.Next(3) == 0).ToArray();
            foreach (var key in held)
            {
                match.Host.Input.QueueKeyDown(key);
            }
            int frames = random.Next(5, 60);
            for (int i = 0; i < frames; i++)
            {
                match.Headless.Step(Frame);
                if (pointer.IsDown)
                {
                    var at = pointer.WorldPosition;
                    // A point within the reach is returned unchanged, so any distance means that
                    // the pointer has left it. The -1 selects the left half.
                    Assert.True(Vector2.Distance(at, TableGeometry.MalletReach(at, -1f)) < 1e-4f, $"the pointer is out of reach at {at}");
                }
            }
            foreach (var key in held)
            {
                match.Host.Input.QueueKeyUp(key);
            }
        }
    }

    [Theory]
    [InlineData(-20f, 20f)] // the far corner, past the bevel
    [InlineData(-20f, -20f)]
    [InlineData(-2f, 20f)] // the rail near the centre line
    [InlineData(5f, 0f)] // the other half
    [InlineData(-20f, 0f)] // the goal mouth
    [InlineData(-3f, 1f)] // open ice
    public void The_reach_holds_every_place_a_dragged_mallet_can_rest_and_no_place_it_cannot(float x, float y)
    {
        using var match = new MatchFixture();
        match.Start(new MatchSettings(MatchMode.Endless));
        RunUntilPlay(match);
        match.PuckBody.Position = new Vector2(4f, 3f);
        var far = new Vector2(x, y);
        var reach = TableGeometry.MalletReach(far, -1f);
        match.Pointer(PointerIds.FirstTouch, PointerEventKind.Down, match.Position(match.LeftMallet));
        // The press needs a frame of its own, so the drag starts at the mallet before the pointer
        // jumps away.
        match.Headless.Step(Frame);

        // Dragged far off, the mallet stops against the rails somewhere inside the reach.
        match.Pointer(PointerIds.FirstTouch, PointerEventKind.Move, far);
        match.Run(1.0);
        var rest = match.Position(match.LeftMallet);
        Assert.True(Vector2.Distance(rest, TableGeometry.MalletReach(rest, -1f)) < 0.01f, $"dragged to {far}, the mallet rests out of reach at {rest}");

        // Dragged to the reach's edge, it gets there.
        match.Pointer(PointerIds.FirstTouch, PointerEventKind.Move, reach);
        match.Run(1.0);
        // The two checks bound the reach from both sides: the first fails if it is too small to
        // hold a resting place, this one if it is so large that it names a place the mallet cannot
        // get to.
        Assert.True(Vector2.Distance(reach, match.Position(match.LeftMallet)) < 0.03f, $"dragged to {reach}, the mallet rests at {match.Position(match.LeftMallet)}");
    }
}
