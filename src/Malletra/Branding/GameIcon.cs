using Malletra.Building;
using Malletra.Engine.Rendering;

namespace Malletra.Branding;

/// <summary>
/// The game's icon, drawn in code so that one source makes every size: the table seen from above
/// in the match's colours, its rim glowing, the blue mallet left, the red one right and the puck
/// between. Each pixel is shaded from the shapes' distances, so edges are smooth at any size.
/// </summary>
internal static class GameIcon
{
    public const int SmallestSize = 16;
    public const int LargestSize = 1024;

    // Where things are, in a square one unit across.
    private const float Inset = 0.02f;
    private const float CornerRadius = 0.2f;
    private const float RailHalfWidth = 0.39f;
    private const float RailHalfHeight = 0.3f;
    private const float RailCorner = 0.12f;
    private const float RailThickness = 0.05f;
    private const float MalletRadius = 0.115f;
    private const float PuckRadius = 0.075f;
    private static readonly (float X, float Y) LeftMallet = (0.29f, 0.56f);
    private static readonly (float X, float Y) RightMallet = (0.71f, 0.44f);
    private static readonly (float X, float Y) Centre = (0.5f, 0.5f);

    /// <summary>The icon as RGBA bytes, row by row from the top, <paramref name="size"/> pixels square.</summary>
    public static byte[] Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, SmallestSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, LargestSize);
        var pixels = new byte[size * size * 4];
        // A shape's edge is blurred over one pixel, whatever the size; at least a little, so tiny icons stay soft too.
        float pixel = 1f / size;
        for (int row = 0; row < size; row++)
        {
            for (int column = 0; column < size; column++)
            {
                var colour = Shade((column + 0.5f) * pixel, (row + 0.5f) * pixel, pixel);
                int at = (row * size + column) * 4;
                pixels[at] = ToByte(colour.A > 0f ? colour.R / colour.A : 0f);
                pixels[at + 1] = ToByte(colour.A > 0f ? colour.G / colour.A : 0f);
                pixels[at + 2] = ToByte(colour.A > 0f ? colour.B / colour.A : 0f);
                pixels[at + 3] = ToByte(colour.A);
            }
        }
        return pixels;
    }

    /// <summary>The colour at one point, premultiplied, the shapes laid over each other back to front.</summary>
    private static Color Shade(float x, float y, float pixel)
    {
        var c = Color.Transparent;
        float background = RoundedBox(x, y, Centre, 0.5f - Inset, 0.5f - Inset, CornerRadius);
        c = Over(c, Palette.Night, Fill(background, pixel));
        float rail = RoundedBox(x, y, Centre, RailHalfWidth, RailHalfHeight, RailCorner);
        // The rim's glow spreads outside it, faintly, as the match's does.
        c = Over(c, Palette.RailEdge, 0.45f * Glow(rail, 0.06f) * Fill(background, pixel));
        c = Over(c, Palette.Rail, Fill(rail, pixel));
        float ice = rail + RailThickness;
        c = Over(c, Palette.Ice, Fill(ice, pixel));
        // The halfway line and the centre circle, clipped to the ice.
        float inIce = Fill(ice, pixel);
        float lineWidth = MathF.Max(0.012f, pixel);
        c = Over(c, Palette.IceLine, inIce * Fill(MathF.Abs(x - Centre.X) - lineWidth / 2f, pixel));
        c = Over(c, Palette.IceLine, inIce * Fill(MathF.Abs(Distance(x, y, Centre) - 0.14f) - lineWidth / 2f, pixel));
        // The goals: a glowing bar in each player's colour on the rim's short sides.
        c = Over(c, Palette.PlayerOne, Goal(x, y, Centre.X - RailHalfWidth + RailThickness / 2f, pixel));
        c = Over(c, Palette.PlayerTwo, Goal(x, y, Centre.X + RailHalfWidth - RailThickness / 2f, pixel));
        c = Piece(c, x, y, LeftMallet, MalletRadius, Palette.PlayerOne, pixel);
        c = Piece(c, x, y, RightMallet, MalletRadius, Palette.PlayerTwo, pixel);
        c = Piece(c, x, y, Centre, PuckRadius, Palette.Puck, pixel);
        return c;
    }

    private static float Goal(float x, float y, float at, float pixel)
    {
        float bar = RoundedBox(x, y, (at, Centre.Y), RailThickness * 0.35f, 0.09f, RailThickness * 0.35f);
        return MathF.Max(Fill(bar, pixel), 0.6f * Glow(bar, 0.03f));
    }

    /// <summary>A mallet or the puck: a glow, the disc, a lighter ring on it and a lighter middle.</summary>
    private static Color Piece(Color c, float x, float y, (float X, float Y) at, float radius, Color colour, float pixel)
    {
        float d = Distance(x, y, at) - radius;
        var light = Color.Lerp(colour, Color.White, 0.45f);
        c = Over(c, colour, 0.55f * Glow(d, radius * 0.5f));
        c = Over(c, colour, Fill(d, pixel));
        float ring = MathF.Abs(d + radius * 0.38f) - MathF.Max(radius * 0.07f, pixel * 0.5f);
        c = Over(c, light, 0.85f * Fill(ring, pixel));
        c = Over(c, light, Fill(d + radius * 0.68f, pixel));
        return c;
    }

    /// <summary>How much of a pixel the shape covers, from its signed distance (negative inside).</summary>
    private static float Fill(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    /// <summary>A glow outside a shape, fading over <paramref name="reach"/>; none inside, where the shape covers it.</summary>
    private static float Glow(float distance, float reach)
    {
        float t = MathF.Max(distance, 0f) / reach;
        return MathF.Exp(-t * t * 2f);
    }

    private static Color Over(Color under, Color colour, float coverage)
    {
        float a = colour.A * coverage;
        return new Color(
            colour.R * a + under.R * (1f - a),
            colour.G * a + under.G * (1f - a),
            colour.B * a + under.B * (1f - a),
            a + under.A * (1f - a));
    }

    private static float Distance(float x, float y, (float X, float Y) at) => MathF.Sqrt((x - at.X) * (x - at.X) + (y - at.Y) * (y - at.Y));

    /// <summary>The signed distance to a box of those half sizes with rounded corners.</summary>
    private static float RoundedBox(float x, float y, (float X, float Y) at, float halfWidth, float halfHeight, float corner)
    {
        float qx = MathF.Abs(x - at.X) - halfWidth + corner;
        float qy = MathF.Abs(y - at.Y) - halfHeight + corner;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - corner;
    }

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
