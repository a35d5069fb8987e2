using System.Buffers;

namespace Malletra.Engine.Raylib;

/// <summary>
/// The glyph outlines of a TrueType font (glyf, placed by loca) as stb_truetype's
/// stbtt_GetGlyphShape reads them, composite glyphs and their parts included; every read stays
/// inside the glyph's own bytes or ends the check.
/// </summary>
internal sealed class GlyphOutlines
{
    // Far beyond any real glyph, low enough that a crafted one cannot make stb_truetype's
    // outline and curve buffers huge: parts within parts, parts of one glyph, points of one glyph.
    private const int MaximumNesting = 6;
    private const int MaximumComponents = 256;
    private const int MaximumPoints = 8192;

    private readonly FontBytes _glyf;
    private readonly FontBytes _loca;
    private readonly int _numGlyphs;
    private readonly bool _longLocations;
    private int _components;
    private int _points;

    public GlyphOutlines(FontBytes glyf, FontBytes loca, int numGlyphs, bool longLocations)
    {
        _glyf = glyf;
        _loca = loca;
        _numGlyphs = numGlyphs;
        _longLocations = longLocations;
        CheckLocations();
    }

    /// <summary>Walks a glyph's outline and all its parts, as stb_truetype does before rasterising it.</summary>
    public void Check(int glyph)
    {
        _components = 0;
        _points = 0;
        CheckShape(glyph, 0);
    }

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

    /// <summary>The glyph's bytes in glyf; null for a glyph stb_truetype treats as empty.</summary>
    public FontBytes? Data(int glyph)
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
        if (Data(glyph) is not { } data)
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
}
