using Raylib_cs;
using static Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Malletra.Engine.Raylib;

/// <summary>
/// The window's text font made ready without a window, as raylib's LoadFontFromMemory does it up
/// to the upload: the file found (asking fontconfig starts a process), checked, its glyphs
/// rasterised and packed into one atlas image. None of it needs the GL context, so the window
/// makes it on another thread while raylib opens the window, and only the upload is left.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Glyphs are rasterised once at this size and scaled; large enough for the biggest announcement.</summary>
    public const int PixelHeight = 96;

    // raylib's own padding for TrueType atlases, which FontAtlasCheck fits the glyphs with.
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontAtlas(string? path)
    {
        Path = path;
    }

    /// <summary>Latin-1 at least, so names and symbols beyond ASCII draw too.</summary>
    public static IReadOnlyList<int> Codepoints { get; } = Enumerable.Range(32, 224).ToArray();

    /// <summary>The font file used, or null when the system has none.</summary>
    public string? Path { get; }

    /// <summary>False when the file could not be used; the built-in font is left.</summary>
    public bool HasGlyphs => _glyphs != null;

    /// <summary>The atlas of <paramref name="fontPath"/>, or of the system's font when it is null.</summary>
    public static FontAtlas Make(string? fontPath)
    {
        string? path = fontPath ?? SystemFont.Find();
        var made = new FontAtlas(path);
        if (path is not null && FontFile.Read(path, PixelHeight, Codepoints) is { } data)
        {
            made.Rasterise(data);
        }
        return made;
    }

    /// <summary>
    /// Uploads the atlas as the font's texture and hands the font over, for UnloadFont to free;
    /// null when the upload failed. On the window's thread, once.
    /// </summary>
    public RlFont? Upload()
    {
        if (!HasGlyphs)
        {
            return null;
        }
        var texture = LoadTextureFromImage(_atlas);
        UnloadImage(_atlas);
        _atlas = default;
        if (texture.Id == 0)
        {
            Dispose();
            return null;
        }
        // raylib would also cut each glyph's image back out of the atlas, for ImageDrawText, which the game does not use.
        var font = new RlFont { BaseSize = PixelHeight, GlyphCount = Codepoints.Count, GlyphPadding = Padding, Texture = texture, Recs = _recs, Glyphs = _glyphs };
        _glyphs = null;
        _recs = null;
        return font;
    }

    public void Dispose()
    {
        if (_atlas.Data != null)
        {
            UnloadImage(_atlas);
            _atlas = default;
        }
        if (_glyphs != null)
        {
            UnloadFontData(_glyphs, Codepoints.Count);
            _glyphs = null;
        }
        if (_recs != null)
        {
            MemFree(_recs);
            _recs = null;
        }
    }

    private void Rasterise(byte[] data)
    {
        int[] codepoints = [.. Codepoints];
        fixed (byte* bytes = data)
        fixed (int* wanted = codepoints)
        {
            // Null when stb_truetype cannot parse the font, which FontFile's check should have caught.
            _glyphs = LoadFontData(bytes, data.Length, PixelHeight, wanted, codepoints.Length, FontType.Default);
        }
        if (_glyphs == null)
        {
            return;
        }
        Rectangle* recs = null;
        _atlas = GenImageFontAtlas(_glyphs, &recs, codepoints.Length, PixelHeight, Padding, 0);
        _recs = recs;
        if (_atlas.Data == null)
        {
            Dispose();
        }
    }
}
