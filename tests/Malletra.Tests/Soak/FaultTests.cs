/*
 * Puts one fault into a running game per test: an overlong frame, stopped time, lost focus, a
 * pulled sound device or a disk that takes no write. The match tests begin with
 * StartWithHalfMusic, so that a volume other than the default is at stake, and end in
 * AssertVolumeKept, mostly by way of AssertPlayGoesOn. That helper scores and then leaves the
 * match, so checks on the match scene must come before it. The disk test needs two games on one
 * folder and builds its own fixtures.
 */
using System.Numerics;
using Malletra.Engine.Input;
using Malletra.Engine.Physics;
using Malletra.Engine.UI;
using Malletra.Match;
using Malletra.Movement;
using Malletra.Scenes;
using Malletra.Tests.Flow;

namespace Malletra.Tests.Soak;

/// <summary>What a desktop does to a running game now and then; after each, the game plays on and keeps its volumes.</summary>
public class FaultTests
{
    // 20 · log10(0.5): the music volume set before each fault.
    private const double HalfInDecibels = -6.0206;

    /// <summary>
    /// Each case gives a direction and a starting height: straight up, diagonally up, level to the
    /// right from height 2.5, and down to the left from height -2.
    /// </summary>
    [Theory]
    [InlineData(90.0, 0.0)]
    [InlineData(45.0, 0.0)]
    [InlineData(0.0, 2.5)]
    [InlineData(-150.0, -2.0)]
    public void A_ten_second_frame_is_cut_short_and_reported_and_the_puck_stays_inside(double degrees, float y)
    {
        using var game = StartWithHalfMusic();
        var puck = game.MatchScene!.FindObject("Puck")!.GetComponent<Rigidbody2D>()!;
        double angle = degrees * Math.PI / 180.0;
        puck.Position = new Vector2(0f, y);
        puck.Velocity = new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * 30f;

        // At 30 units a second a full ten seconds would be 300 units of travel; cut to 0.25 s it
        // is about 7.5, still enough to reach a wall.
        game.Headless.Step(10.0);

        Assert.True(TableGeometry.Contains(puck.Position), $"the puck is at {puck.Position}");
        Assert.Contains("Can't keep up: a frame took 10.000 s; game time advanced by 0.250 s.", game.Host.Log.Lines);
        for (int i = 0; i < 120; i++)
        {
            game.Headless.Step(GameFixture.Frame);
            Assert.True(TableGeometry.Contains(puck.Position), $"the puck is at {puck.Position}");
        }
        AssertPlayGoesOn(game);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_play_and_goal_sequences_while_realtime_waits_go_on()
    {
        using var game = StartWithHalfMusic();
        var puck = game.MatchScene!.FindObject("Puck")!.GetComponent<Rigidbody2D>()!;
        var board = game.MatchScene.FindObject("Left Text")!.GetComponent<Text>()!;
        game.Shoot(Player.LeftPlayer);
        game.Run(1.0);
        Assert.Equal("GOAL!!!", board.Value);

        game.Host.Time.TimeScale = 0f;
        // A few frames pass before the reference is taken, so what was already under way when time
        // stopped is not mistaken for movement.
        game.Run(0.1);
        var frozen = puck.Position;
        double gameTime = game.Host.Time.Time;
        // Twenty seconds is far longer than the goal sequence, which fits in eight, so a sequence
        // still running on real time would have changed the board by now.
        game.Run(20);
        Assert.Equal(frozen, puck.Position);
        Assert.Equal(gameTime, game.Host.Time.Time);
        Assert.Equal("GOAL!!!", board.Value);

        game.Host.Time.TimeScale = 1f;
        // The sequence picks up where it was held and runs through to its last text.
        game.Run(8);
        Assert.Equal("GO!", board.Value);

        // The last goal: the match's end waits in real time before its popup, paused or not.
        game.Shoot(Player.LeftPlayer);
        Assert.True(game.Headless.RunUntil(() => game.Host.Log.Contains("Match is over"), 3, GameFixture.Frame));
        // Time stops after the match is over but before its popup is checked, so the rest of that
        // wait has to pass with game time standing still.
        game.Run(0.6);
        game.Host.Time.TimeScale = 0f;
        game.Run(2.0);
        Assert.True(game.Find("Popup").ActiveSelf);

        game.Host.Time.TimeScale = 1f;
        game.LeaveByPopup();
        // The match is already decided and left, so AssertPlayGoesOn, which needs a match to score
        // in, can't be used here.
        AssertVolumeKept(game);
    }

    [Fact]
    public void Losing_the_focus_mid_drag_ends_every_drag_and_nothing_sticks_once_it_is_back()
    {
        using var game = StartWithHalfMusic();
        var scene = game.MatchScene!;
        var left = scene.FindObject("Left Mallet")!;
        var right = scene.FindObject("Right Mallet")!;
        var camera = scene.FindComponent<Engine.Rendering.OrthographicCamera>()!;
        // Pointer events carry screen positions, hence the conversion; queued events take effect
        // only when a frame is stepped.
        void Touch(PointerEventKind kind, Vector2 world) =>
            game.Host.Input.QueuePointer(new PointerEvent(PointerIds.FirstTouch, kind, camera.WorldToScreen(world)));
        Vector2 Where(Engine.Objects.GameObject mallet) => new(mallet.Transform.Position.X, mallet.Transform.Position.Y);

        // A finger on the left mallet, the arrow keys steering the right one.
        Touch(PointerEventKind.Down, Where(left));
        // The press gets a frame of its own, so the mallet is grabbed before the finger moves away
        // from it.
        game.Headless.Step(GameFixture.Frame);
        Touch(PointerEventKind.Move, new Vector2(-3f, 2f));
        game.Host.Input.QueueKeyDown(Key.Up);
        game.Run(0.5);
        Assert.True(left.GetComponent<InputMovementController>()!.IsDragging);
        // IsDragging covers steering by keys as well: no pointer touches this mallet.
        Assert.True(right.GetComponent<InputMovementController>()!.IsDragging);

        // Plays the part of the lost focus. No Up event or key release is queued, so this call
        // alone has to end both drags.
        game.Host.Input.ReleaseAll();
        game.Run(0.5);
        var d = game.Host.Diagnostics;
        // Captured pointers, held pointers and keys are counted apart; one left over would keep
        // steering after the focus is back.
        Assert.Equal((0, 0, 0), (d.CapturedPointers, d.HeldPointers, d.KeysDown));
        Assert.False(left.GetComponent<InputMovementController>()!.IsDragging);
        Assert.False(right.GetComponent<InputMovementController>()!.IsDragging);
        var (leftAt, rightAt) = (Where(left), Where(right));
        game.Run(1.0);
        Assert.True(Vector2.Distance(leftAt, Where(left)) < 0.05f && Vector2.Distance(rightAt, Where(right)) < 0.05f, "a mallet still moves");

        // Back in focus: a new touch drags again.
        Touch(PointerEventKind.Down, Where(left));
        game.Headless.Step(GameFixture.Frame);
        Touch(PointerEventKind.Move, new Vector2(-5f, -2f));
        game.Run(0.5);
        Assert.True(Vector2.Distance(new Vector2(-5f, -2f), Where(left)) < 0.1f);
        // Lifts the finger, so the closing check starts with nothing held.
        Touch(PointerEventKind.Up, Where(left));
        game.Run(0.1);
        AssertPlayGoesOn(game);
    }

    [Fact]
    public void Losing_the_sound_device_mid_match_and_getting_it_back_changes_nothing_in_play_or_volumes()
    {
        using var game = StartWithHalfMusic();
        var device = new HeadlessAudioDevice(game.Host);
        game.Shoot(Player.LeftPlayer);
        game.Run(8);
        Assert.True(device.Heard > 0);
        // The device keeps one voice per live source, so equal numbers mean it has missed no
        // source and kept no dead one.
        Assert.Equal(game.Host.Diagnostics.AudioSources, device.Voices);
        // The two are the device's handlers for sources added and removed; Unplug takes both off
        // again.
        Assert.Equal(2, game.Host.Diagnostics.AudioListeners);

        device.Unplug();
        Assert.Equal(0, game.Host.Diagnostics.AudioListeners);
        game.Shoot(Player.RightPlayer);
        game.Run(8);
        Assert.Equal("1 1", Malletra.Tests.Match.MatchFixture.ScoreOn(game.MatchScene!));
        // With no device nothing empties these queues, so they must stay bounded by themselves.
        Assert.All(game.Host.Audio.Sources, s => Assert.InRange(s.PendingOneShots.Count, 0, 16));

        var back = new HeadlessAudioDevice(game.Host);
        game.Run(0.1);
        Assert.Equal(game.Host.Diagnostics.AudioSources, back.Voices);
        // The new device starts from the current play counts, so clips started while none was
        // there don't count; what it hears is one-shots still queued and anything started since.
        Assert.True(back.Heard > 0);
        Assert.Equal(2, game.Host.Diagnostics.AudioListeners);
        AssertPlayGoesOn(game);
        Assert.True(back.LoudestGain > 0f);
    }

    [Theory]
    [InlineData("read-only")]
    [InlineData("full")]
    public void A_configuration_folder_that_takes_no_write_is_reported_once_and_the_volume_stays_in_the_game(string fault)
    {
        using var folder = new TemporaryFolder();
        // The first game saves a good file on the working disk and is disposed before the second
        // opens the same folder.
        using (var first = new GameFixture(folder.Path))
        {
            first.Press("Settings");
            first.DragSlider("CROWD Slider", 0.5f);
        }
        byte[] saved = File.ReadAllBytes(folder["settings.json"]);

        using var game = new GameFixture(folder.Path, settingsDisk: new FailingDisk(fault));
        game.Press("Settings");
        game.DragSlider("CROWD Slider", 0.25f);
        // The second change means another failed save, which must not add a second line to the
        // log.
        game.DragSlider("CROWD Slider", 0.75f);

        Assert.Single(game.Host.Log.Lines, l => l.StartsWith("Settings could not be saved to ", StringComparison.Ordinal));
        Assert.Equal(20 * Math.Log10(0.75), game.Host.Audio.Music.VolumeDecibels, 1e-3);
        // The "full" fault leaves half a file behind before it throws. The old settings must stay
        // intact byte for byte, and the check below shows that the half file was removed.
        Assert.Equal(saved, File.ReadAllBytes(folder["settings.json"]));
        Assert.Equal(["settings.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));

        // A whole match and back: the menu built anew still shows the level kept in memory.
        game.Back();
        game.StartAndPlay();
        game.LeaveByEscape();
        Assert.Equal(20 * Math.Log10(0.75), game.Host.Audio.Music.VolumeDecibels, 1e-3);
        game.Press("Settings");
        Assert.Equal(0.75, game.Find("CROWD Slider").GetComponent<Slider>()!.Value, 1e-4);
        Assert.Equal(saved, File.ReadAllBytes(folder["settings.json"]));
        // The failed save is logged but must not count as an unhandled error.
        game.AssertNoErrors();
    }

    /// <summary>The menu with the music at half, then a first-to-two match in steady play.</summary>
    private static GameFixture StartWithHalfMusic()
    {
        var game = new GameFixture();
        game.Press("Settings");
        // The slider named CROWD is the one that sets the music volume; one half gives about -6.02
        // dB.
        game.DragSlider("CROWD Slider", 0.5f);
        game.Back();
        game.StartAndPlay();
        return game;
    }

    /// <summary>A goal still counts, the match can be left, and the music volume is as it was set.</summary>
    private static void AssertPlayGoesOn(GameFixture game)
    {
        // A goal the fault let in runs its sequence first: shoot once play is released again.
        var left = game.MatchScene!.FindObject("Left Mallet")!.GetComponent<PlayerController>()!;
        Assert.True(game.Headless.RunUntil(() => left.IsMoving, 10, GameFixture.Frame));
        string before = Malletra.Tests.Match.MatchFixture.ScoreOn(game.MatchScene);
        game.Shoot(Player.RightPlayer);
        game.Run(1.0);
        // Only a change is asked for, since the score before depends on the test: from 1–1 this
        // goal even decides the match.
        Assert.NotEqual(before, Malletra.Tests.Match.MatchFixture.ScoreOn(game.MatchScene));
        game.LeaveByEscape();
        AssertVolumeKept(game);
    }

    private static void AssertVolumeKept(GameFixture game)
    {
        Assert.Equal(HalfInDecibels, game.Host.Audio.Music.VolumeDecibels, 1e-4);
        // The stored value is checked beside the mixer's; the 0 passed here is 6 dB away, so it
        // can't pass for the saved level.
        Assert.Equal(HalfInDecibels, game.Host.Settings.GetFloat("MusicVolume", 0f), 1e-4);
        game.AssertNoErrors();
    }
}
