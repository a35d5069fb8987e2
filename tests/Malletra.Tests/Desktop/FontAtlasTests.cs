using Malletra.Engine.Raylib;
using Malletra.Tests.Flow;

namespace Malletra.Tests.Desktop;

/// <summary>The window's font is made on another thread while the window opens: none of it may need the window.</summary>
public sealed class FontAtlasTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [SystemFontFact]
    public void A_sound_font_is_rasterised_into_an_atlas_before_any_window_opens()
    {
        string font = SystemFonts.DejaVuSansBold!;

        using var atlas = FontAtlas.Make(font);

        Assert.Equal(font, atlas.Path);
        Assert.True(atlas.HasGlyphs, $"{font} gave no glyphs without a window.");
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("text")]
    public void A_font_that_cannot_be_used_leaves_no_glyphs_and_keeps_its_path_for_the_log(string what)
    {
        string path = _folder[$"{what}.ttf"];
        if (what == "empty")
        {
            File.WriteAllBytes(path, []);
        }
        else if (what == "text")
        {
            File.WriteAllText(path, "not a font at all, but long enough to have a table directory's worth of bytes");
        }

        var atlas = FontAtlas.Make(path);

        Assert.Equal(path, atlas.Path);
        Assert.False(atlas.HasGlyphs);
        // Nothing to upload, so the window's thread is never asked to.
        Assert.Null(atlas.Upload());
        atlas.Dispose();
        atlas.Dispose();
    }
}
