using System.Buffers.Binary;
using System.IO.Compression;
using Malletra.Engine.Rendering;

namespace Malletra.EndToEnd;

/// <summary>
/// A PNG read back into pixels: 8-bit RGB or RGBA, not interlaced, which is what the game writes.
/// Enough to tell a drawn frame from an empty one and one frame from another.
/// </summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private readonly byte[] _rgb;

    private PngImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public string Path { get; private init; } = "";

    public static PngImage Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file.");
        }
        int width = 0, height = 0, channels = 0;
        bool ended = false;
        using var compressed = new MemoryStream();
        for (int at = Signature.Length; at + 8 <= file.Length && !ended;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    (int depth, int colour, int interlace) = (data[8], data[9], data[12]);
                    channels = colour switch { 2 => 3, 6 => 4, _ => 0 };
                    if (depth != 8 || channels == 0 || interlace != 0)
                    {
                        throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA without interlacing is read here (depth {depth}, colour type {colour}, interlace {interlace}).");
                    }
                    break;
                case "IDAT":
                    compressed.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            at += 12 + length;
        }
        if (!ended || width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"{path} has no header or no end: a cut-off file?");
        }
        compressed.Position = 0;
        using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        byte[] raw = new byte[(stride + 1) * height];
        zlib.ReadExactly(raw);
        return new PngImage(width, height, Unfilter(raw, width, height, channels)) { Path = path };
    }

    /// <summary>The pixel as 0xRRGGBB.</summary>
    public int this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 3;
            return (_rgb[i] << 16) | (_rgb[i + 1] << 8) | _rgb[i + 2];
        }
    }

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

    /// <summary>Undoes PNG's per-row filters and drops alpha.</summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        byte[] current = new byte[stride], previous = new byte[stride];
        byte[] rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = raw[row];
            for (int i = 0; i < stride; i++)
            {
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                int value = raw[row + 1 + i];
                current[i] = (byte)(filter switch
                {
                    0 => value,
                    1 => value + left,
                    2 => value + up,
                    3 => value + (left + up) / 2,
                    4 => value + Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter} on row {y}."),
                });
            }
            for (int x = 0; x < width; x++)
            {
                Array.Copy(current, x * channels, rgb, (y * width + x) * 3, 3);
            }
            (current, previous) = (previous, current);
        }
        return rgb;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
