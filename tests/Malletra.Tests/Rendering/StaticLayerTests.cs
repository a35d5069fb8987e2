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
        Assert.DoesNotContain(surface.Picture, call => call.StartsWith("halo", StringComparison.Ordinal));
        // Each mallet: halo, disc, rim, knob; the puck: halo, disc, ring.
        Assert.Equal(3, surface.Frame.Count(call => call == "halo 6"));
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

        Assert.Equal(high - 3 * (6 - 1), surface.Picture.Count);
        Assert.Equal(3, surface.Frame.Count(call => call == "halo 1"));
    }

    [Fact]
    public void A_renderer_that_keeps_no_pictures_gets_every_call_of_the_frame_replayed()
    {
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
            straight.Clear();
            target.Clear();
            direct.Step(Frame);
            recording.BeginFrame();
            replayed.Step(Frame);
            recording.Replay(target);
        }

        Assert.NotEmpty(target.Circles);
        Assert.Equal(straight.Circles, target.Circles);
        Assert.Equal(straight.RoundedRects, target.RoundedRects);
        Assert.Equal(straight.Lines, target.Lines);
    }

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
            surface.ClearFrame();
            recording.BeginFrame();
            headless.Step(Frame);
            recording.Replay(surface);
        }
    }
}
