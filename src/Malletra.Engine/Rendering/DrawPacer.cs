namespace Malletra.Engine.Rendering;

/// <summary>
/// Decides, frame by frame, whether the window is drawn and how long the frame lasts. The game
/// runs every frame, so the fixed steps and every timing stay the same; only drawing thins out:
/// a minimised window is not drawn at all, a window without the focus runs a frame per
/// <see cref="InactivePeriod"/> (the inactive sleep of the classic game loops), and a frame
/// that would show what is already on screen is skipped, but for a refresh every
/// <see cref="RefreshInterval"/>. Times are seconds on the real clock.
/// </summary>
public sealed class DrawPacer
{
    public const double InactivePeriod = 0.02;

    public const double RefreshInterval = 0.5;

    private double _lastDraw = double.NegativeInfinity;
    private bool _wasVisible = true;
    private bool _wasFocused = true;

    /// <summary>Frames drawn so far.</summary>
    public int Draws { get; private set; }

    /// <summary>How long a frame should last at <paramref name="targetRate"/> frames a second (60 when not set).</summary>
    public static double FramePeriod(int targetRate, bool visible, bool focused)
    {
        double period = 1.0 / (targetRate > 0 ? targetRate : 60);
        return visible && focused ? period : Math.Max(period, InactivePeriod);
    }

    /// <summary>Whether the frame just run is drawn; a frame that is drawn counts from <paramref name="now"/>.</summary>
    public bool ShouldDraw(double now, bool visible, bool focused, bool changed)
    {
        bool shown = visible && !_wasVisible;
        bool refocused = focused != _wasFocused;
        _wasVisible = visible;
        _wasFocused = focused;
        if (!visible)
        {
            return false;
        }
        bool draw = changed || shown || refocused || now - _lastDraw >= RefreshInterval;
        if (draw)
        {
            _lastDraw = now;
            Draws++;
        }
        return draw;
    }
}
