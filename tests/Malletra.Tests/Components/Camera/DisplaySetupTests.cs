/*
 * Runs the camera's aspect ratio lock and the frame rate setter in small headless scenes, and
 * checks the ratio type they rest on directly. Locked builds a camera with a 16:9 minimum and sets
 * the screen before a frame is stepped, because the lock reads the screen in its OnStart. The
 * caller owns the returned stage and must dispose it.
 */
using Malletra.Camera;
using Malletra.Engine.Platform;
using Malletra.Engine.Rendering;
using Malletra.Utils;

namespace Malletra.Tests.Components.Camera;

public class DisplaySetupTests
{
    private const float SceneSize = 5f;

    private static (ComponentStage Stage, OrthographicCamera Camera) Locked(ScreenOrientation orientation, int width, int height)
    {
        OrthographicCamera? camera = null;
        var stage = new ComponentStage(scene =>
        {
            camera = ComponentStage.Add<OrthographicCamera>(scene, "Camera");
            camera.OrthographicSize = SceneSize;
            camera.GameObject.AddComponent(new CameraAspectRatioLock { _camera = camera, _minimumRatio = new AspectRatio(16, 9) });
        });
        // As a scene manager would, before the lock's first frame.
        stage.Host.Screen.Orientation = orientation;
        stage.Host.Screen.SetSize(width, height);
        // Booting the stage has already run the build delegate, so the camera is set here.
        return (stage, camera!);
    }

    /// <summary>
    /// The ratio is the long side over the short one, in portrait too. 640 by 480 is 4:3, so the
    /// factor is 1.778 / 1.333 = 1.333 and the size goes from 5 to 6.667. 2400 by 1080 is 2.22,
    /// above the minimum, and keeps its size.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.LandscapeLeft, 800, 450, 1f)]
    [InlineData(ScreenOrientation.LandscapeRight, 640, 480, 16f / 9f / (4f / 3f))]
    [InlineData(ScreenOrientation.LandscapeLeft, 2400, 1080, 1f)]
    [InlineData(ScreenOrientation.Portrait, 360, 800, 1f)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, 600, 800, 16f / 9f / (4f / 3f))]
    public void A_screen_below_the_minimum_ratio_widens_the_view_by_minimum_over_screen_once(ScreenOrientation orientation, int width, int height, float factor)
    {
        var (stage, camera) = Locked(orientation, width, height);
        using (stage)
        {
            // Several frames are run to show that the factor is applied once; applied on each
            // frame, it would compound.
            stage.Headless.StepFrames(5);

            Assert.Equal(SceneSize * factor, camera.OrthographicSize, 5);
            Assert.Equal(0, stage.Host.Log.ErrorCount);
        }
    }

    [Theory]
    [InlineData(ScreenOrientation.AutoRotation, "System.NotSupportedException: Screen auto rotation is not supported.")]
    [InlineData((ScreenOrientation)0, "System.ArgumentOutOfRangeException")]
    public void An_orientation_the_lock_cannot_read_is_reported_and_the_camera_keeps_its_size(ScreenOrientation orientation, string error)
    {
        var (stage, camera) = Locked(orientation, 640, 480);
        using (stage)
        {
            stage.Headless.StepFrames(2);

            Assert.Equal(SceneSize, camera.OrthographicSize);
            // Two frames but one error: the failing start is not tried again.
            Assert.Equal(1, stage.Host.Log.ErrorCount);
            Assert.Contains(stage.Host.Log.Lines, l => l.Contains("CameraAspectRatioLock.OnStart: " + error, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_ratio_converts_width_over_height_and_compares_by_that_value()
    {
        Assert.Equal(1.7777778f, (float)new AspectRatio(16, 9));
        Assert.Equal(0.75f, (float)new AspectRatio(3, 4));
        Assert.True(new AspectRatio(4, 3) < new AspectRatio(16, 9));
        Assert.False(new AspectRatio(4, 3) > new AspectRatio(16, 9));
        // 32:18 and 16:9 have the same value, so neither is less or greater although their terms
        // differ.
        Assert.False(new AspectRatio(32, 18) < new AspectRatio(16, 9));
        Assert.False(new AspectRatio(32, 18) > new AspectRatio(16, 9));
    }

    [Fact]
    public void The_frame_rate_setter_applies_its_rate_when_its_scene_comes_up()
    {
        using var stage = new ComponentStage(scene => ComponentStage.Add(scene, "Frame Rate", new TargetFrameRateSetter { _targetFrameRate = 30 }));

        // No frame has been stepped, so booting the scene alone must have set the rate.
        Assert.Equal(30, stage.Host.Application.TargetFrameRate);
    }
}
