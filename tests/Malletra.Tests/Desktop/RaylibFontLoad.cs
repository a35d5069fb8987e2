using Malletra.Engine.Raylib;
using Raylib_cs;

namespace Malletra.Tests.Desktop;

/// <summary>
/// raylib's own font loading up to the GPU upload, which needs no window: the glyphs rasterised
/// by stb_truetype, the atlas packed, and every glyph's image cut back out of it, as
/// LoadFontFromMemory does. A font that makes it read or write where it must not may crash the
/// test process here rather than the game.
/// </summary>
internal static unsafe class RaylibFontLoad
{
    public const int PixelHeight = FontAtlas.PixelHeight;

    /// <summary>The game's codepoints: Latin-1 from the space on.</summary>
    public static IReadOnlyList<int> Codepoints => FontAtlas.Codepoints;

    /// <summary>How many of the codepoints got a glyph image with pixels.</summary>
    public static int Load(byte[] font)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        int[] codepoints = [.. Codepoints];
        fixed (byte* data = font)
        fixed (int* wanted = codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(data, font.Length, PixelHeight, wanted, codepoints.Length, FontType.Default);
            Assert.True(glyphs != null, "raylib read no glyphs from a font that passed the check.");
            Rectangle* recs = null;
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, PixelHeight, 4, 0);
            int drawn = 0;
            for (int i = 0; i < codepoints.Length; i++)
            {
                Image glyph = Raylib.ImageFromImage(atlas, recs[i]);
                drawn += glyphs[i].Image.Width > 0 && glyphs[i].Image.Height > 0 ? 1 : 0;
                Raylib.UnloadImage(glyph);
            }
            Raylib.UnloadImage(atlas);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return drawn;
        }
    }
}
