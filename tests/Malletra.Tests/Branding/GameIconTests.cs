/*
 * Checks the rendered game icon by reading its raw bytes, four per pixel in the order red, green,
 * blue, alpha, row by row. Single points are sampled by fractions of the size and the two sides by
 * whole thirds, so the same expectations hold at each tested size. The colour tests are loose
 * thresholds, which leave room for shading and smoothed edges.
 */
using Malletra.Branding;

namespace Malletra.Tests.Branding;

public class GameIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(512)]
    public void The_icon_is_the_table_with_blue_left_red_right_and_the_yellow_puck_in_the_middle(int size)
    {
        var pixels = GameIcon.Render(size);
        Assert.Equal(size * size * 4, pixels.Length);
        (byte R, byte G, byte B, byte A) At(float x, float y)
        {
            // Fractions must stay below 1: at size 16, 0.999 gives 15, the last column, while 1
            // would give 16, the start of the next row.
            int i = ((int)(y * size) * size + (int)(x * size)) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        // A nearly transparent pixel counts as dark whatever its colour, so cut-off corners pass.
        bool Dark((byte R, byte G, byte B, byte A) p) => p.A < 40 || (p.R < 50 && p.G < 50 && p.B < 70);

        Assert.All([At(0, 0), At(0.999f, 0), At(0, 0.999f), At(0.999f, 0.999f)], corner => Assert.True(Dark(corner), $"corner {corner}"));
        var centre = At(0.5f, 0.5f);
        Assert.True(centre.A == 255 && centre.R > 200 && centre.G > 180 && centre.B < centre.G - 40, $"centre {centre}");
        Assert.Contains(Half(size, pixels, left: true), p => p.B > 200 && p.R < 120 && p.A == 255);
        Assert.DoesNotContain(Half(size, pixels, left: true), p => p.R > 200 && p.G < 150);
        Assert.Contains(Half(size, pixels, left: false), p => p.R > 200 && p.G < 150 && p.A == 255);
        Assert.DoesNotContain(Half(size, pixels, left: false), p => p.B > 200 && p.R < 120);
    }

    [Theory]
    [InlineData(15)]
    [InlineData(1025)]
    public void Sizes_outside_the_range_are_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Render(size));

    /// <summary>The opaque pixels of the left third or the right third.</summary>
    private static List<(byte R, byte G, byte B, byte A)> Half(int size, byte[] pixels, bool left)
    {
        var found = new List<(byte, byte, byte, byte)>();
        for (int y = 0; y < size; y++)
        {
            // At size 16 a third is 5, so the left covers columns 0 to 4 and the right 11 to 15;
            // the middle six are left out.
            for (int x = left ? 0 : size - size / 3; x < (left ? size / 3 : size); x++)
            {
                int i = (y * size + x) * 4;
                found.Add((pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]));
            }
        }
        return found;
    }
}
