/*
 * Runs the match scene without a window, with a FrameRecording between the game and a surface that
 * notes what reaches it. Boot wires these together and loads the scene, and Play runs frames
 * through them. The tests then change the screen, the quality, the camera or a shape, play on, and
 * read from the surface the number of captures, the calls in the picture, the calls of the frame
 * and the picture's offset. The last test needs no such surface: it compares a replayed game with
 * one drawn directly.
 */
using System.Numerics;
using Malletra.Engine.Hosting;
using Malletra.Engine.Rendering;
using Malletra.Scenes;

namespace Malletra.Tests.Rendering;

/// <summary>The match's table is drawn once into a picture, and again only when what it shows changes.</summary>
public class StaticLayerTests
{
    private const double Frame = 1.0 / 120.0;

    [Theory]
    [InlineData("nothing", 1)]
    [InlineData("resize", 2)]
    [InlineData("quality", 2)]
    [InlineData("resize and quality", 3)]
    public void The_table_picture_is_drawn_again_only_when_the_window_size_or_the_quality_changes(string change, int captures)
    {
        // Each change gets its own stretch of frames, so each costs its own capture. "resize and
        // quality" matches both conditions below: one capture at the start, one after the resize
        // and one after the quality, 3 in all.
        using var headless = new HeadlessHost();
        var (recording, surface) = Boot(headless);
        Play(headless, recording, surface, 1.0);
        if (change.Contains("resize", StringComparison.Ordinal))
        {
            headless.Host.Screen.SetSize(1920, 1080);
            Play(headless, recording, surface, 0.5);
        }
        if (change.Contains("quality", StringComparison.Ordinal))
        {
            headless.Host.Rendering.QualityGovernor.Mode = RenderQualityMode.Low;
            Play(headless, recording, surface, 0.5);
        }

        Assert.Equal(captures, surface.Captures);
        Assert.Equal(1, surface.PictureDraws);
    }

    [Fact]
    public void The_picture_holds_the_table_and_goals_while_mallets_and_puck_are_drawn_every_frame()
    {
        using var headless = new HeadlessHost();
        var (recording, surface) = Boot(headless);
        Play(headless, recording, surface, 0.5);

        // The background, the rail's six glow layers, the rail and the ice first: nothing under the rail.
        Assert.Equal(["rect", "rounded", "rounded", "rounded", "rounded", "rounded", "rounded", "rounded", "rounded"], surface.Picture.Take(9));
        // Then the centre line, two zone lines, the centre circle and spot; per goal a pocket, a mouth, the lip's six glow layers and the lip.
        Assert.Equal(9 + 5 + 2 * (1 + 1 + 6 + 1), surface.Picture.Count);
        // Halos belong to the moving pieces; one in the picture would stay behind when its piece
        // moved.
        Assert.DoesNotContain(surface.Picture, call => call.StartsWith("halo", StringComparison.Ordinal));
        // Each mallet: halo, disc, rim, knob; the puck: halo, disc, ring.
        Assert.Equal(3, surface.Frame.Count(call => call == "halo 6"));
        // Only filled circles count here: a disc and a knob for each of two mallets and the puck's
        // disc, 2 * 2 + 1 = 5.
        Assert.Equal(5, surface.Frame.Count(call => call == "circle"));
    }

    [Fact]
    public void Lower_quality_draws_fewer_glow_layers_in_the_picture_and_on_the_frame()
    {
        using var headless = new HeadlessHost();
        var (recording, surface) = Boot(headless);
        Play(headless, recording, surface, 0.2);
        int high = surface.Picture.Count;

        headless.Host.Rendering.QualityGovernor.Mode = RenderQualityMode.Low;
        Play(headless, recording, surface, 0.2);

        // Three shapes in the picture glow, the rail and the two goal lips, and each drops from
        // six layers to one: 32 calls become 32 - 15 = 17.
        Assert.Equal(high - 3 * (6 - 1), surface.Picture.Count);
        // The number after "halo" is its layer count, which drops from 6 to 1 for the two mallets
        // and the puck.
        Assert.Equal(3, surface.Frame.Count(call => call == "halo 1"));
    }

    [Theory]
    [InlineData(0.1f, 0.05f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0f, -0.15f)]
    public void A_shaking_camera_moves_the_picture_instead_of_drawing_it_again(float x, float y)
    {
        using var headless = new HeadlessHost();
        var (recording, surface) = Boot(headless);
        Play(headless, recording, surface, 0.2);
        var camera = headless.Host.Scenes.FindComponent<OrthographicCamera>()!;

        camera.Transform.Position = new Vector3(x, y, camera.Transform.Position.Z);
        Play(headless, recording, surface, 0.1);

        // Still the capture from before the move: the shift alone must not cost another.
        Assert.Equal(1, surface.Captures);
        // The world moves against the camera; screen y runs down.
        Assert.Equal(-x * camera.PixelsPerUnit, surface.LastOffset.X, 0.01f);
        // At 100 pixels to the unit, a camera at (0.1, 0.05) would shift the picture by (-10, 5).
        Assert.Equal(y * camera.PixelsPerUnit, surface.LastOffset.Y, 0.01f);
        // The background goes under the moved picture, on the frame.
        Assert.Equal("rect", surface.Frame[0]);

        camera.Transform.Position = new Vector3(0f, 0f, camera.Transform.Position.Z);
        Play(headless, recording, surface, 0.1);
        // Compared exactly, so an error left over from the earlier move would fail here.
        Assert.Equal(Vector2.Zero, surface.LastOffset);
        Assert.Equal(1, surface.Captures);
    }

    [Fact]
    public void A_static_shape_that_changes_is_drawn_again_though_the_camera_moved_too()
    {
        using var headless = new HeadlessHost();
        var (recording, surface) = Boot(headless);
        Play(headless, recording, surface, 0.2);
        var camera = headless.Host.Scenes.FindComponent<OrthographicCamera>()!;
        // The ice is part of the picture, so its new colour can't be shown by shifting the old
        // one.
        var ice = headless.Host.Scenes.LoadedScenes.SelectMany(scene => scene.Objects).First(o => o.Name == "Ice").GetComponent<ShapeRenderer>()!;

        camera.Transform.Position = new Vector3(0.1f, 0f, camera.Transform.Position.Z);
        ice.Color = Color.White;
        Play(headless, recording, surface, 0.1);

        Assert.Equal(2, surface.Captures);
        // The new picture is taken with the camera where it now stands, so it needs no shift; the
        // old one would have needed -0.1 * PixelsPerUnit across.
        Assert.Equal(Vector2.Zero, surface.LastOffset);
    }

    [Fact]
    public void A_renderer_that_keeps_no_pictures_gets_every_call_of_the_frame_replayed()
    {
        // Two hosts boot the same scene and take the same steps, one drawing directly and one
        // through a recording. The comparison relies on both games running alike, so anything
        // random that reached the drawing would break it.
        using var direct = new HeadlessHost();
        var straight = new RecordingRenderer();
        direct.Host.Rendering.Renderer = straight;
        GameScenes.DefineAll(direct.Host.Scenes);
        direct.Host.Boot(MatchScene.ScenePath);

        using var replayed = new HeadlessHost();
        var target = new RecordingRenderer();
        var recording = new FrameRecording(target);
        replayed.Host.Rendering.Renderer = recording;
        GameScenes.DefineAll(replayed.Host.Scenes);
        replayed.Host.Boot(MatchScene.ScenePath);

        for (int frame = 0; frame < 30; frame++)
        {
            // Both renderers are cleared each frame, so the lists compared below are those of the
            // last of the thirty.
            straight.Clear();
            target.Clear();
            direct.Step(Frame);
            recording.BeginFrame();
            replayed.Step(Frame);
            recording.Replay(target);
        }

        // Without this, two empty lists would match and prove nothing.
        Assert.NotEmpty(target.Circles);
        Assert.Equal(straight.Circles, target.Circles);
        Assert.Equal(straight.RoundedRects, target.RoundedRects);
        Assert.Equal(straight.Lines, target.Lines);
    }

    /// <summary>
    /// Leaves the scene loaded but no frame played. The scenes are defined before Boot, which looks
    /// one up by its path. Callers pass both returned objects on to Play.
    /// </summary>
    private static (FrameRecording Recording, LayerRecordingRenderer Surface) Boot(HeadlessHost headless)
    {
        var host = headless.Host;
        var surface = new LayerRecordingRenderer(host.Screen);
        var recording = new FrameRecording(surface);
        host.Rendering.Renderer = recording;
        GameScenes.DefineAll(host.Scenes);
        host.Boot(MatchScene.ScenePath);
        return (recording, surface);
    }

    /// <summary>Frames as the window runs them: recorded, then replayed on the surface.</summary>
    private static void Play(HeadlessHost headless, FrameRecording recording, LayerRecordingRenderer surface, double seconds)
    {
        for (double t = 0; t < seconds; t += Frame)
        {
            // The order matters: the surface is emptied so that it ends up holding the last frame
            // alone, and BeginFrame comes before the step because the step makes the draw calls to
            // be recorded.
            surface.ClearFrame();
            recording.BeginFrame();
            headless.Step(Frame);
            recording.Replay(surface);
        }
    }
}
