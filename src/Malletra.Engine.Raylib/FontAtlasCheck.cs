namespace Malletra.Engine.Raylib;

/// <summary>
/// raylib 5.5's GenImageFontAtlas, played without pixels. It sizes the atlas from the glyphs'
/// total width and copies each glyph image in row by row without a bounds check, so a glyph too
/// tall for the last row, too wide for the atlas, or one that no longer fits writes outside it (and
/// a glyph left out keeps a rectangle of garbage). Every requested codepoint has its slot, found in
/// the font or not.
/// </summary>
internal static class FontAtlasCheck
{
    /// <summary>Throws a <see cref="FontDamageException"/> unless every glyph image lands inside the atlas.</summary>
    public static void Fit(IReadOnlyList<int> widths, IReadOnlyList<int> heights, int fontSize, int padding)
    {
        long totalWidth = 0;
        for (int i = 0; i < widths.Count; i++)
        {
            totalWidth += widths[i] + 2 * padding;
        }
        int paddedFontSize = fontSize + 2 * padding;
        float totalArea = (int)(totalWidth * paddedFontSize) * 1.2f;
        float minimumSize = MathF.Sqrt(totalArea);
        // raylib rounds the side up to a power of two through logf and powf; where that could land
        // on either side of one, both are tried.
        int exponent = (int)MathF.Ceiling(MathF.Log(minimumSize) / MathF.Log(2));
        int exact = 0;
        while ((1L << exact) < minimumSize)
        {
            exact++;
        }
        foreach (int candidate in new[] { exponent, exact }.Distinct())
        {
            if (candidate is < 1 or > 15)
            {
                throw new FontDamageException($"its glyphs would need a font atlas 2^{candidate} pixels wide");
            }
            int side = 1 << candidate;
            int height = totalArea < side * side / 2 ? side / 2 : side;
            Pack(widths, heights, fontSize, padding, side, height);
        }
    }

    private static void Pack(IReadOnlyList<int> widths, IReadOnlyList<int> heights, int fontSize, int padding, int width, int height)
    {
        int x = padding;
        int y = padding;
        for (int i = 0; i < widths.Count; i++)
        {
            int w = widths[i];
            int h = heights[i];
            if (x >= width - w - 2 * padding)
            {
                x = padding;
                y += fontSize + 2 * padding;
                if (y > height - fontSize - padding)
                {
                    throw new FontDamageException($"its glyphs do not all fit the {width} × {height} atlas raylib would make for them");
                }
            }
            if (w < 0 || h < 0 || (w > 0 && h > 0 && (x + w > width || y + h > height)))
            {
                throw new FontDamageException($"a {w} × {h} glyph image would be copied outside the {width} × {height} atlas raylib would make");
            }
            x += w + 2 * padding;
        }
    }
}
