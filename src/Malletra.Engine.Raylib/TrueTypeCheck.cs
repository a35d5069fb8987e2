namespace Malletra.Engine.Raylib;

/// <summary>
/// Walks a TrueType font through every read raylib's font loader (raylib 5.5 with its
/// stb_truetype) will make for the given codepoints and size, and through the glyph atlas it will
/// build, checking each against the bounds stb_truetype never checks. A font that passes is read
/// only inside its own tables and makes glyph images that fit the atlas; any other ends with the
/// first thing found wrong. Fonts with CFF outlines are refused rather than checked.
/// </summary>
internal sealed class TrueTypeCheck
{
    /// <summary>The room raylib leaves around each glyph in its atlas (FONT_TTF_DEFAULT_CHARS_PADDING).</summary>
    public const int AtlasPadding = 4;

    private readonly byte[] _data;
    private readonly int _pixelHeight;
    private CharacterMap? _characters;
    private GlyphOutlines? _outlines;
    private FontBytes _hmtx;
    private int _longMetrics;
    private float _scale;
    private int _glyphCount;

    private TrueTypeCheck(byte[] data, int pixelHeight)
    {
        _data = data;
        _pixelHeight = pixelHeight;
    }

    /// <summary>
    /// The characters every text is written with: printable ASCII. A font whose character map
    /// sends any of them to no glyph would leave gaps in the labels, or draw none at all (a CJK
    /// fallback font with no Latin letters).
    /// </summary>
    public static IReadOnlyList<int> TextCharacters { get; } = Enumerable.Range('!', '~' - '!' + 1).ToArray();

    /// <summary>
    /// Null when raylib can load the font at <paramref name="pixelHeight"/> for these codepoints and
    /// it has a glyph for each of <see cref="TextCharacters"/>; else what is wrong.
    /// </summary>
    public static string? Problem(byte[] data, int pixelHeight, IReadOnlyList<int> codepoints)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(codepoints);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelHeight);
        try
        {
            var check = new TrueTypeCheck(data, pixelHeight);
            check.Check(codepoints);
            check.CheckCoverage(TextCharacters);
            return null;
        }
        catch (FontDamageException damage)
        {
            return damage.Message;
        }
    }

    private void Check(IReadOnlyList<int> codepoints)
    {
        var file = new FontBytes(_data, "file", 0, _data.Length);
        if (_data.Length < 12)
        {
            throw new FontDamageException("the file is too short to be a font");
        }
        uint version = file.U32(0);
        if (version == 0x4F54544Fu)
        {
            throw new FontDamageException("it has CFF outlines ('OTTO'), which are not checked here");
        }
        if (version is not (0x00010000u or 0x74727565u))
        {
            throw new FontDamageException("it is not a single TrueType font");
        }
        ReadTables(file);
        int[] widths = new int[codepoints.Count];
        int[] heights = new int[codepoints.Count];
        for (int i = 0; i < codepoints.Count; i++)
        {
            (widths[i], heights[i]) = CheckCodepoint(codepoints[i]);
        }
        FontAtlasCheck.Fit(widths, heights, _pixelHeight, AtlasPadding);
    }

    private void ReadTables(FontBytes file)
    {
        int count = file.U16(4);
        if (count == 0)
        {
            throw new FontDamageException("it has no tables");
        }
        var directory = file.Slice("table directory", 12, 12 + 16L * count);
        FontBytes? cmap = null, head = null, hhea = null, hmtx = null, loca = null, glyf = null, maxp = null;
        for (int i = 0; i < count; i++)
        {
            long record = directory.Start + 16L * i;
            string tag = string.Create(4, (directory, record), static (chars, state) =>
            {
                for (int c = 0; c < 4; c++)
                {
                    chars[c] = (char)state.directory.U8(state.record + c);
                }
            });
            long offset = directory.U32(record + 8);
            long length = directory.U32(record + 12);
            if (offset + length > file.End)
            {
                throw new FontDamageException($"its {tag.TrimEnd()} table lies past the end of the file");
            }
            // Like stb_truetype: the first record with a tag is the one used.
            var table = new FontBytes(_data, $"{tag.TrimEnd()} table", offset, offset + length);
            switch (tag)
            {
                case "cmap": cmap ??= table; break;
                case "head": head ??= table; break;
                case "hhea": hhea ??= table; break;
                case "hmtx": hmtx ??= table; break;
                case "loca": loca ??= table; break;
                case "glyf": glyf ??= table; break;
                case "maxp": maxp ??= table; break;
            }
        }
        var cmapTable = Required(cmap, "cmap");
        var glyfTable = Required(glyf, "glyf");
        var locaTable = Required(loca, "loca");
        _hmtx = Required(hmtx, "hmtx");
        var headTable = Required(head, "head");
        var hheaTable = Required(hhea, "hhea");
        var maxpTable = Required(maxp, "maxp");

        int numGlyphs = maxpTable.U16(maxpTable.Start + 4);
        _glyphCount = numGlyphs;
        if (numGlyphs == 0)
        {
            throw new FontDamageException("its maxp table counts no glyphs");
        }
        int locationFormat = headTable.U16(headTable.Start + 50);
        if (locationFormat > 1)
        {
            throw new FontDamageException($"its head table names glyph location format {locationFormat}, which stb_truetype cannot read");
        }

        int ascent = hheaTable.S16(hheaTable.Start + 4);
        int descent = hheaTable.S16(hheaTable.Start + 6);
        _ = hheaTable.S16(hheaTable.Start + 8);
        _longMetrics = hheaTable.U16(hheaTable.Start + 34);
        // stb_truetype scales the line from ascent to descent to the pixel height. Under a pixel
        // per font unit, no curve of 16-bit coordinates can split into more pieces than its buffers hold.
        if (ascent - descent < _pixelHeight)
        {
            throw new FontDamageException($"its line from ascent {ascent} to descent {descent} is too short to scale to {_pixelHeight} pixels");
        }
        _scale = (float)_pixelHeight / (ascent - descent);
        if (_longMetrics == 0 || !_hmtx.Holds(_hmtx.Start, 4L * _longMetrics))
        {
            throw new FontDamageException("its hmtx table is shorter than its hhea table says");
        }
        _outlines = new GlyphOutlines(glyfTable, locaTable, numGlyphs, longLocations: locationFormat == 1);
        _characters = CharacterMap.Find(cmapTable);
    }

    /// <summary>Every one of the characters maps to a glyph the font has: glyph 0 is the missing-glyph box, or nothing.</summary>
    private void CheckCoverage(IReadOnlyList<int> characters)
    {
        int missing = 0;
        int first = 0;
        foreach (int c in characters)
        {
            int glyph = _characters!.GlyphIndex(c);
            if ((glyph <= 0 || glyph >= _glyphCount) && missing++ == 0)
            {
                first = c;
            }
        }
        if (missing > 0)
        {
            string more = missing > 1 ? $" and {missing - 1} more of the {characters.Count} printable ASCII characters" : "";
            throw new FontDamageException($"it has no glyph for '{(char)first}'{more}, which the game's texts are written with");
        }
    }

    private static FontBytes Required(FontBytes? table, string tag) =>
        table is { Start: > 0 } found ? found : throw new FontDamageException($"it has no {tag} table");

    /// <summary>What raylib does with one codepoint; the size of the image it makes for the atlas.</summary>
    private (int Width, int Height) CheckCodepoint(int codepoint)
    {
        int glyph = _characters!.GlyphIndex(codepoint);
        if (glyph <= 0)
        {
            return (0, 0);
        }
        _outlines!.Check(glyph);
        var (width, height) = BitmapSize(glyph);
        int advance = Advance(glyph);
        if (codepoint == ' ')
        {
            // raylib makes the space an empty image as wide as its advance and as tall as the font.
            int space = (int)(advance * _scale);
            if (space < 0 || space > 4 * _pixelHeight)
            {
                throw new FontDamageException($"its space is {space} pixels wide");
            }
            return (space, _pixelHeight);
        }
        return width > 0 && height > 0 ? (width, height) : (0, 0);
    }

    /// <summary>The image stb_truetype rasterises: the glyph's box scaled, rounded out to whole pixels.</summary>
    private (int Width, int Height) BitmapSize(int glyph)
    {
        if (_outlines!.Data(glyph) is not { } data)
        {
            return (0, 0);
        }
        int x0 = data.S16(data.Start + 2);
        int y0 = data.S16(data.Start + 4);
        int x1 = data.S16(data.Start + 6);
        int y1 = data.S16(data.Start + 8);
        if (x1 < x0 || y1 < y0)
        {
            throw new FontDamageException($"glyph {glyph} has a box that is turned inside out");
        }
        int width = (int)MathF.Ceiling(x1 * _scale) - (int)MathF.Floor(x0 * _scale);
        int height = (int)MathF.Ceiling(-y0 * _scale) - (int)MathF.Floor(-y1 * _scale);
        // A taller glyph runs into the next row of raylib's atlas, or past its end.
        if (height > _pixelHeight + AtlasPadding || width > 4 * _pixelHeight)
        {
            throw new FontDamageException($"glyph {glyph} is {width} × {height} pixels at {_pixelHeight} pixels high");
        }
        return (width, height);
    }

    /// <summary>stb_truetype's advance width, which raylib asks for every glyph it draws.</summary>
    private int Advance(int glyph) => glyph < _longMetrics
        ? _hmtx.S16(_hmtx.Start + 4L * glyph)
        : _hmtx.S16(_hmtx.Start + 4L * (_longMetrics - 1));
}
