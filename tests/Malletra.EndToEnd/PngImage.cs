using Malletra.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Malletra.EndToEnd;

/// <summary>
/// A screenshot read back into pixels by raylib's own image loader, which reads every PNG the game
/// can write. Enough to tell a drawn frame from an empty one and one frame from another.
/// </summary>
internal sealed class PngImage
{
    private readonly int[] _rgb;

    // raylib reports every image it loads on standard output; only its warnings are of use here.
    static PngImage() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    private PngImage(int width, int height, int[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public string Path { get; private init; } = "";

    public static unsafe PngImage Read(string path)
    {
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            throw new InvalidDataException($"{path} could not be read as an image: missing, not a PNG, or cut off?");
        }
        try
        {
            int width = image.Width, height = image.Height;
            var colours = Raylib.LoadImageColors(image);
            try
            {
                var pixels = new ReadOnlySpan<RlColor>(colours, width * height);
                int[] rgb = new int[pixels.Length];
                for (int i = 0; i < pixels.Length; i++)
                {
                    rgb[i] = (pixels[i].R << 16) | (pixels[i].G << 8) | pixels[i].B;
                }
                return new PngImage(width, height, rgb) { Path = path };
            }
            finally
            {
                Raylib.UnloadImageColors(colours);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel as 0xRRGGBB.</summary>
    public int this[int x, int y] => _rgb[y * Width + x];

    public RectF Whole => new(0, 0, Width, Height);

    /// <summary>How many different colours the part of the image inside the rectangle has.</summary>
    public int ColoursIn(RectF area)
    {
        var colours = new HashSet<int>();
        foreach (var (x, y) in Pixels(area))
        {
            colours.Add(this[x, y]);
        }
        return colours.Count;
    }

    /// <summary>The share of pixels inside the rectangle whose colour differs clearly between two images of one size.</summary>
    public double ChangedShare(PngImage other, RectF area)
    {
        if (other.Width != Width || other.Height != Height)
        {
            throw new ArgumentException($"Images of {Width}×{Height} and {other.Width}×{other.Height} do not compare.", nameof(other));
        }
        int changed = 0, total = 0;
        foreach (var (x, y) in Pixels(area))
        {
            total++;
            if (Distance(this[x, y], other[x, y]) > 24)
            {
                changed++;
            }
        }
        return total == 0 ? 0 : (double)changed / total;
    }

    /// <summary>Runs of neighbouring columns inside the rectangle that hold a near-white pixel: the letters of a white word that stand apart.</summary>
    public int WhiteColumnRuns(RectF area)
    {
        var bright = new SortedSet<int>();
        foreach (var (x, y) in Pixels(area))
        {
            int c = this[x, y];
            if (Math.Min((c >> 16) & 255, Math.Min((c >> 8) & 255, c & 255)) > 150)
            {
                bright.Add(x);
            }
        }
        int runs = 0, last = int.MinValue;
        foreach (int x in bright)
        {
            if (x != last + 1)
            {
                runs++;
            }
            last = x;
        }
        return runs;
    }

    public override string ToString() => $"{Path} ({Width}×{Height})";

    private IEnumerable<(int X, int Y)> Pixels(RectF area)
    {
        int x0 = Math.Clamp((int)MathF.Floor(area.X), 0, Width), x1 = Math.Clamp((int)MathF.Ceiling(area.Right), 0, Width);
        int y0 = Math.Clamp((int)MathF.Floor(area.Y), 0, Height), y1 = Math.Clamp((int)MathF.Ceiling(area.Bottom), 0, Height);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                yield return (x, y);
            }
        }
    }

    private static int Distance(int a, int b) =>
        Math.Max(Math.Abs(((a >> 16) & 255) - ((b >> 16) & 255)), Math.Max(Math.Abs(((a >> 8) & 255) - ((b >> 8) & 255)), Math.Abs((a & 255) - (b & 255))));
}
