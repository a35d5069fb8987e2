namespace Malletra.Engine.Raylib;

/// <summary>Where a remembered window may go back to: only onto a screen that is there today.</summary>
public static class WindowPlacement
{
    /// <summary>
    /// The remembered window's centre, when it lies on one of <paramref name="monitors"/> (each in
    /// desktop pixels); null when the screen it was on is gone or has moved away.
    /// </summary>
    public static (int X, int Y)? Centre(WindowState state, ReadOnlySpan<(int X, int Y, int Width, int Height)> monitors)
    {
        long x = state.CentreX;
        long y = state.CentreY;
        foreach (var (mx, my, width, height) in monitors)
        {
            if (x >= mx && x < mx + (long)width && y >= my && y < my + (long)height)
            {
                return ((int)x, (int)y);
            }
        }
        return null;
    }
}
