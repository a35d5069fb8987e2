/*
 * Reads the screen once, at start, and enlarges the camera's orthographic size if the screen's
 * ratio is below the minimum.
 */
using Malletra.Engine.Objects;
using Malletra.Engine.Platform;
using Malletra.Engine.Rendering;

namespace Malletra.Camera;

/// <summary>Widens the camera's view on screens narrower than a minimum ratio, so the whole table stays in sight.</summary>
internal sealed class CameraAspectRatioLock : Component
{
    internal required OrthographicCamera _camera;
    internal required AspectRatio _minimumRatio;

    protected override void OnStart()
    {
        var screen = Host.Screen;
        // Portrait swaps the two sides, so 1080 by 1920 gives 1.78, just as 1920 by 1080 does in
        // landscape.
        float r = screen.Orientation switch
        {
            ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown => (float)screen.Height / (float)screen.Width,
            ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight => (float)screen.Width / (float)screen.Height,
            ScreenOrientation.AutoRotation => throw new NotSupportedException("Screen auto rotation is not supported."),
            _ => throw new ArgumentOutOfRangeException(),
        };
        float m = _minimumRatio;
        if (r < m)
        {
            // Visible width goes with size times ratio, so m / r restores the minimum's width:
            // 16:9 on a 4:3 screen multiplies the size by 1.33.
            _camera.OrthographicSize = m / r * _camera.OrthographicSize;
        }
    }
}
