/*
 * Holds a ratio such as 16:9 as two whole numbers and turns it into a float to compare it or
 * calculate with it.
 */
namespace Malletra.Camera;

/// <summary>A width-to-height ratio of two whole numbers.</summary>
public readonly struct AspectRatio
{
    private readonly uint _height;
    private readonly uint _width;

    public AspectRatio(uint width, uint height)
    {
        _width = width;
        _height = height;
    }

    /// <summary>
    /// A floating-point division: a zero height gives infinity, or NaN for 0:0, instead of
    /// throwing.
    /// </summary>
    public static implicit operator float(AspectRatio ratio) => (float)ratio._width / (float)ratio._height;

    public static bool operator <(AspectRatio a, AspectRatio b) => (float)a < (float)b;

    public static bool operator >(AspectRatio a, AspectRatio b) => (float)a > (float)b;

    public override string ToString() => $"{_width}:{_height}";
}
