using System.Buffers;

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

    // Far beyond any real glyph, low enough that a crafted one cannot make stb_truetype's
    // outline and curve buffers huge: parts within parts, parts of one glyph, points of one glyph.
    private const int MaximumNesting = 6;
    private const int MaximumComponents = 256;
    private const int MaximumPoints = 8192;

    private readonly byte[] _data;
    private readonly int _pixelHeight;
    private FontBytes _cmap;
    private FontBytes _glyf;
    private FontBytes _loca;
    private FontBytes _hmtx;
    private long _indexMap;
    private int _numGlyphs;
    private bool _longLocations;
    private int _longMetrics;
    private float _scale;
    private int _components;
    private int _points;

    private TrueTypeCheck(byte[] data, int pixelHeight)
    {
        _data = data;
        _pixelHeight = pixelHeight;
    }

    /// <summary>Null when raylib can load the font at <paramref name="pixelHeight"/> for these codepoints; else what is wrong.</summary>
    public static string? Problem(byte[] data, int pixelHeight, IReadOnlyList<int> codepoints)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(codepoints);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelHeight);
        try
        {
            new TrueTypeCheck(data, pixelHeight).Check(codepoints);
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
        _cmap = Required(cmap, "cmap");
        _glyf = Required(glyf, "glyf");
        _loca = Required(loca, "loca");
        _hmtx = Required(hmtx, "hmtx");
        var headTable = Required(head, "head");
        var hheaTable = Required(hhea, "hhea");
        var maxpTable = Required(maxp, "maxp");

        _numGlyphs = maxpTable.U16(maxpTable.Start + 4);
        if (_numGlyphs == 0)
        {
            throw new FontDamageException("its maxp table counts no glyphs");
        }
        int locationFormat = headTable.U16(headTable.Start + 50);
        if (locationFormat > 1)
        {
            throw new FontDamageException($"its head table names glyph location format {locationFormat}, which stb_truetype cannot read");
        }
        _longLocations = locationFormat == 1;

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
        CheckLocations();
        FindCharacterMap();
    }

    private static FontBytes Required(FontBytes? table, string tag) =>
        table is { Start: > 0 } found ? found : throw new FontDamageException($"it has no {tag} table");

    /// <summary>Every glyph's place in glyf, as loca gives it: in order, and inside the table.</summary>
    private void CheckLocations()
    {
        long entry = _longLocations ? 4 : 2;
        if (!_loca.Holds(_loca.Start, (_numGlyphs + 1L) * entry))
        {
            throw new FontDamageException($"its loca table has no room for the {_numGlyphs} glyphs its maxp table counts");
        }
        long previous = 0;
        for (int glyph = 0; glyph <= _numGlyphs; glyph++)
        {
            long offset = Location(glyph);
            if (offset < previous)
            {
                throw new FontDamageException($"its loca table goes backwards at glyph {glyph}");
            }
            if (offset > _glyf.Length)
            {
                throw new FontDamageException($"its loca table places glyph {glyph} past the end of the glyf table");
            }
            previous = offset;
        }
    }

    private long Location(int glyph) => _longLocations
        ? _loca.U32(_loca.Start + 4L * glyph)
        : _loca.U16(_loca.Start + 2L * glyph) * 2L;

    /// <summary>The character map stb_truetype picks: the last Unicode one listed.</summary>
    private void FindCharacterMap()
    {
        int count = _cmap.U16(_cmap.Start + 2);
        uint indexMap = 0;
        for (int i = 0; i < count; i++)
        {
            long record = _cmap.Start + 4 + 8L * i;
            int platform = _cmap.U16(record);
            bool unicode = platform == 0 || (platform == 3 && _cmap.U16(record + 2) is 1 or 10);
            if (unicode)
            {
                // stb_truetype adds in 32 bits.
                indexMap = unchecked((uint)_cmap.Start + _cmap.U32(record + 4));
            }
        }
        if (indexMap == 0)
        {
            throw new FontDamageException("it has no Unicode character map");
        }
        _indexMap = indexMap;
        int format = _cmap.U16(_indexMap);
        long size = format switch
        {
            0 => 6 + 256,
            4 => 16 + 8L * (_cmap.U16(_indexMap + 6) >> 1),
            6 => 10 + 2L * _cmap.U16(_indexMap + 8),
            12 or 13 => 16 + 12L * _cmap.U32(_indexMap + 12),
            _ => throw new FontDamageException($"its character map has format {format}, which stb_truetype cannot read"),
        };
        if (format != 0 && !_cmap.Holds(_indexMap, size))
        {
            throw new FontDamageException($"its format {format} character map runs past the end of the cmap table");
        }
    }

    /// <summary>What raylib does with one codepoint; the size of the image it makes for the atlas.</summary>
    private (int Width, int Height) CheckCodepoint(int codepoint)
    {
        int glyph = FindGlyphIndex(codepoint);
        if (glyph <= 0)
        {
            return (0, 0);
        }
        _components = 0;
        _points = 0;
        CheckShape(glyph, 0);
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

    /// <summary>stb_truetype's stbtt_FindGlyphIndex, read for read, with every read checked.</summary>
    private int FindGlyphIndex(int codepoint)
    {
        long map = _indexMap;
        int format = _cmap.U16(map);
        switch (format)
        {
            case 0:
                {
                    int bytes = _cmap.U16(map + 2);
                    return codepoint < bytes - 6 ? _cmap.U8(map + 6 + codepoint) : 0;
                }
            case 6:
                {
                    uint first = _cmap.U16(map + 6);
                    uint count = _cmap.U16(map + 8);
                    return (uint)codepoint >= first && (uint)codepoint < first + count ? _cmap.U16(map + 10 + ((uint)codepoint - first) * 2L) : 0;
                }
            case 4:
                return FindInSegments(map, codepoint);
            default:
                return FindInGroups(map, codepoint, format);
        }
    }

    private int FindInSegments(long map, int codepoint)
    {
        int segments = _cmap.U16(map + 6) >> 1;
        int searchRange = _cmap.U16(map + 8) >> 1;
        int entrySelector = _cmap.U16(map + 10);
        int rangeShift = _cmap.U16(map + 12) >> 1;
        long endCount = map + 14;
        long search = endCount;
        if (codepoint > 0xFFFF)
        {
            return 0;
        }
        if (codepoint >= _cmap.U16(search + rangeShift * 2L))
        {
            search += rangeShift * 2L;
        }
        search -= 2;
        while (entrySelector != 0)
        {
            searchRange >>= 1;
            if (codepoint > _cmap.U16(search + searchRange * 2L))
            {
                search += searchRange * 2L;
            }
            entrySelector--;
            if (searchRange == 0)
            {
                // Every later round reads the same entry and moves nowhere.
                break;
            }
        }
        search += 2;
        int item = (ushort)((search - endCount) >> 1);
        int start = _cmap.U16(map + 14 + segments * 2L + 2 + 2L * item);
        int last = _cmap.U16(endCount + 2L * item);
        if (codepoint < start || codepoint > last)
        {
            return 0;
        }
        int offset = _cmap.U16(map + 14 + segments * 6L + 2 + 2L * item);
        if (offset == 0)
        {
            return (ushort)(codepoint + _cmap.S16(map + 14 + segments * 4L + 2 + 2L * item));
        }
        return _cmap.U16(offset + codepoint * 2L - start * 2L + map + 14 + segments * 6L + 2 + 2L * item);
    }

    private int FindInGroups(long map, int codepoint, int format)
    {
        uint groups = _cmap.U32(map + 12);
        int low = 0;
        int high = unchecked((int)groups);
        while (low < high)
        {
            int mid = low + ((high - low) >> 1);
            uint startCharacter = _cmap.U32(map + 16 + mid * 12L);
            uint endCharacter = _cmap.U32(map + 16 + mid * 12L + 4);
            if ((uint)codepoint < startCharacter)
            {
                high = mid;
            }
            else if ((uint)codepoint > endCharacter)
            {
                low = mid + 1;
            }
            else
            {
                uint startGlyph = _cmap.U32(map + 16 + mid * 12L + 8);
                return format == 12 ? unchecked((int)(startGlyph + (uint)codepoint - startCharacter)) : unchecked((int)startGlyph);
            }
        }
        return 0;
    }

    /// <summary>The glyph's bytes in glyf; null for a glyph stb_truetype treats as empty.</summary>
    private FontBytes? GlyphData(int glyph)
    {
        if (glyph >= _numGlyphs)
        {
            return null;
        }
        long start = Location(glyph);
        long end = Location(glyph + 1);
        return start == end ? null : _glyf.Slice($"glyph {glyph}", _glyf.Start + start, _glyf.Start + end);
    }

    /// <summary>stb_truetype's stbtt_GetGlyphShape: the outline, with the parts of a composite glyph.</summary>
    private void CheckShape(int glyph, int depth)
    {
        if (GlyphData(glyph) is not { } data)
        {
            return;
        }
        int contours = data.S16(data.Start);
        if (contours > 0)
        {
            CheckOutline(data, glyph, contours);
        }
        else if (contours < 0)
        {
            CheckParts(data, glyph, depth);
        }
    }

    private void CheckOutline(FontBytes data, int glyph, int contours)
    {
        long ends = data.Start + 10;
        int instructions = data.U16(ends + contours * 2L);
        long at = ends + contours * 2L + 2 + instructions;
        int points = 1 + data.U16(ends + contours * 2L - 2);
        _points += points + 2 * contours;
        if (_points > MaximumPoints)
        {
            throw new FontDamageException($"glyph {glyph} has more than {MaximumPoints} points with its parts");
        }
        byte[] flags = ArrayPool<byte>.Shared.Rent(points);
        try
        {
            byte flag = 0;
            int repeat = 0;
            for (int i = 0; i < points; i++)
            {
                if (repeat == 0)
                {
                    flag = data.U8(at++);
                    if ((flag & 8) != 0)
                    {
                        repeat = data.U8(at++);
                    }
                }
                else
                {
                    repeat--;
                }
                flags[i] = flag;
            }
            at = SkipCoordinates(data, flags, points, at, shortBit: 2, sameBit: 16);
            _ = SkipCoordinates(data, flags, points, at, shortBit: 4, sameBit: 32);
            CheckContourStarts(data, glyph, flags, points, ends);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(flags);
        }
    }

    private static long SkipCoordinates(FontBytes data, byte[] flags, int points, long at, int shortBit, int sameBit)
    {
        for (int i = 0; i < points; i++)
        {
            if ((flags[i] & shortBit) != 0)
            {
                _ = data.U8(at);
                at += 1;
            }
            else if ((flags[i] & sameBit) == 0)
            {
                _ = data.S16(at);
                at += 2;
            }
        }
        return at;
    }

    /// <summary>
    /// stb_truetype starts a contour whose first point is off the curve from the point after it,
    /// without looking whether there is one: a last contour of one such point reads past its buffer.
    /// </summary>
    private static void CheckContourStarts(FontBytes data, int glyph, byte[] flags, int points, long ends)
    {
        int nextStart = 0;
        int contour = 0;
        for (int i = 0; i < points; i++)
        {
            if (i != nextStart)
            {
                continue;
            }
            if ((flags[i] & 1) == 0)
            {
                if (i + 1 >= points)
                {
                    throw new FontDamageException($"glyph {glyph} ends with a contour of one point off the curve");
                }
                if ((flags[i + 1] & 1) != 0)
                {
                    i++;
                }
            }
            nextStart = 1 + data.U16(ends + contour * 2L);
            contour++;
        }
    }

    private void CheckParts(FontBytes data, int glyph, int depth)
    {
        if (depth >= MaximumNesting)
        {
            throw new FontDamageException($"glyph {glyph} nests its parts more than {MaximumNesting} deep, or in a circle");
        }
        long at = data.Start + 10;
        while (true)
        {
            if (++_components > MaximumComponents)
            {
                throw new FontDamageException($"glyph {glyph} has more than {MaximumComponents} parts");
            }
            int flags = data.U16(at);
            int part = data.U16(at + 2);
            at += 4;
            if ((flags & 2) == 0)
            {
                throw new FontDamageException($"glyph {glyph} places a part by matching points, which stb_truetype cannot do");
            }
            int argumentBytes = (flags & 1) != 0 ? 4 : 2;
            int transformBytes = (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (!data.Holds(at, argumentBytes + transformBytes))
            {
                throw new FontDamageException($"glyph {glyph} ends in the middle of a part");
            }
            at += argumentBytes + transformBytes;
            CheckShape(part, depth + 1);
            if ((flags & 0x20) == 0)
            {
                return;
            }
        }
    }

    /// <summary>The image stb_truetype rasterises: the glyph's box scaled, rounded out to whole pixels.</summary>
    private (int Width, int Height) BitmapSize(int glyph)
    {
        if (GlyphData(glyph) is not { } data)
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
