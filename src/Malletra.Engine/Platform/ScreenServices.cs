namespace Malletra.Engine.Platform;

/// <summary>
/// The screen the game draws on: its size in pixels and its orientation. The backend reports the
/// size every frame and reshapes its window when the game asks for another orientation.
/// </summary>
public sealed class ScreenServices
{
    private ScreenOrientation _orientation = ScreenOrientation.LandscapeLeft;

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>Bumped on every request, so a backend can tell a new request from an old one.</summary>
    public int OrientationRequests { get; private set; }

    /// <summary>Reading gives the current orientation; setting it is a request the backend carries out.</summary>
    public ScreenOrientation Orientation
    {
        get => _orientation;
        set
        {
            _orientation = value;
            OrientationRequests++;
            // Without a window to reshape, the screen turns at once, as a device does.
            if (!HasBackend)
            {
                bool portrait = value is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
                bool landscape = value is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
                if ((portrait && Width > Height) || (landscape && Height > Width))
                {
                    (Width, Height) = (Height, Width);
                }
            }
        }
    }

    public bool IsPortrait => Height > Width;

    /// <summary>True once a backend reports sizes; a headless screen turns by itself. Only the backend sets it.</summary>
    public bool HasBackend { get; internal set; }

    /// <summary>Sets the size in pixels: the backend's report, or a test's screen. The game only reads the size.</summary>
    internal void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
