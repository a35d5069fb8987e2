/*
 * Checks reading a font file from disk: a named pipe, given directly or through a symbolic link,
 * must yield null, and a real system font must come back byte for byte.
 */
using Malletra.Engine.Raylib;
using Malletra.Tests.Flow;

namespace Malletra.Tests.Desktop;

public sealed class FontFileTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [UnixTheory]
    [InlineData("a named pipe")]
    [InlineData("a link to a named pipe")]
    public void A_named_pipe_given_as_the_font_is_refused_without_being_opened(string what)
    {
        string pipe = _folder["pipe.ttf"];
        SpecialFiles.MakePipe(pipe);
        string font = what == "a named pipe" ? pipe : _folder["link.ttf"];
        if (font != pipe)
        {
            File.CreateSymbolicLink(font, pipe);
        }
        // Starts as an empty array, not null, so the null asserted below can only have come from
        // FontFile.Read having run and returned it.
        byte[]? read = [];

        SpecialFiles.WithoutHanging(() => read = FontFile.Read(font, RaylibFontLoad.PixelHeight, RaylibFontLoad.Codepoints), pipe);

        Assert.Null(read);
    }

    [SystemFontFact]
    public void A_sound_font_is_read_whole_and_handed_over_as_checked()
    {
        string font = SystemFonts.DejaVuSansBold!;

        Assert.Equal(File.ReadAllBytes(font), FontFile.Read(font, RaylibFontLoad.PixelHeight, RaylibFontLoad.Codepoints));
    }
}
