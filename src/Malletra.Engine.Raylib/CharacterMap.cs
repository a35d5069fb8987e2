/*
 * Turns a codepoint into a glyph number using the font's own cmap table. Find must come first: it
 * picks one subtable, measures it for the formats it sizes, and hands its position to the private
 * constructor. GlyphIndex then rereads the format at that position and either answers directly or
 * goes on to a segment or group search. Glyph 0 is the answer for a codepoint the map doesn't
 * cover, while a font that can't be used raises FontDamageException.
 */
namespace Malletra.Engine.Raylib;

/// <summary>
/// The Unicode character map of a TrueType font as stb_truetype reads it, formats 0, 4, 6, 12 and
/// 13, with its lookup played read for read; every read stays inside the cmap table or ends the check.
/// </summary>
internal sealed class CharacterMap
{
    private readonly FontBytes _cmap;
    /// <summary>
    /// Position of the chosen subtable, counted from the same origin as the table's Start, not from
    /// Start itself.
    /// </summary>
    private readonly long _map;

    private CharacterMap(FontBytes cmap, long map)
    {
        _cmap = cmap;
        _map = map;
    }

    /// <summary>The character map stb_truetype picks: the last Unicode one listed, checked to lie inside cmap.</summary>
    public static CharacterMap Find(FontBytes cmap)
    {
        int count = cmap.U16(cmap.Start + 2);
        // Zero doubles as "none found", which the test after the loop relies on.
        uint indexMap = 0;
        for (int i = 0; i < count; i++)
        {
            long record = cmap.Start + 4 + 8L * i;
            int platform = cmap.U16(record);
            // Platform 0 counts with any encoding, platform 3 only with encoding 1 or 10.
            bool unicode = platform == 0 || (platform == 3 && cmap.U16(record + 2) is 1 or 10);
            if (unicode)
            {
                // stb_truetype adds in 32 bits.
                indexMap = unchecked((uint)cmap.Start + cmap.U32(record + 4));
            }
        }
        if (indexMap == 0)
        {
            throw new FontDamageException("it has no Unicode character map");
        }
        int format = cmap.U16(indexMap);
        // Format 4 stores its segment count doubled: a stored 6 means 3 segments, so 16 + 24 = 40
        // bytes. The glyph array that may follow is not counted.
        long size = format switch
        {
            0 => 6 + 256,
            4 => 16 + 8L * (cmap.U16(indexMap + 6) >> 1),
            6 => 10 + 2L * cmap.U16(indexMap + 8),
            12 or 13 => 16 + 12L * cmap.U32(indexMap + 12),
            _ => throw new FontDamageException($"its character map has format {format}, which stb_truetype cannot read"),
        };
        if (format != 0 && !cmap.Holds(indexMap, size))
        {
            throw new FontDamageException($"its format {format} character map runs past the end of the cmap table");
        }
        return new CharacterMap(cmap, indexMap);
    }

    /// <summary>stb_truetype's stbtt_FindGlyphIndex, read for read, with every read checked.</summary>
    public int GlyphIndex(int codepoint)
    {
        long map = _map;
        int format = _cmap.U16(map);
        switch (format)
        {
            case 0:
                {
                    // The length includes 6 header bytes, so a length of 262 covers codepoints 0
                    // to 255.
                    int bytes = _cmap.U16(map + 2);
                    return codepoint < bytes - 6 ? _cmap.U8(map + 6 + codepoint) : 0;
                }
            case 6:
                {
                    uint first = _cmap.U16(map + 6);
                    uint count = _cmap.U16(map + 8);
                    // With first 32 and count 95, codepoint 65 reads the entry at map + 10 + 66,
                    // and 127 is already outside.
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
        // Segments hold 16-bit codes, so anything higher has no glyph here.
        if (codepoint > 0xFFFF)
        {
            return 0;
        }
        if (codepoint >= _cmap.U16(search + rangeShift * 2L))
        {
            search += rangeShift * 2L;
        }
        // Stand one entry before the candidates; the step forward after the loop lands on the
        // first end code not below the codepoint. With ends 100, 200 and 65535, codepoint 150
        // gives item 1.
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
        // The extra 2 skips the padding word between the end codes and the start codes.
        int start = _cmap.U16(map + 14 + segments * 2L + 2 + 2L * item);
        int last = _cmap.U16(endCount + 2L * item);
        if (codepoint < start || codepoint > last)
        {
            return 0;
        }
        int offset = _cmap.U16(map + 14 + segments * 6L + 2 + 2L * item);
        if (offset == 0)
        {
            // The sum wraps at 16 bits: codepoint 65 with delta -29 gives glyph 36.
            return (ushort)(codepoint + _cmap.S16(map + 14 + segments * 4L + 2 + 2L * item));
        }
        // The offset counts from the position of its own entry, so that entry's address is part of
        // the sum.
        return _cmap.U16(offset + codepoint * 2L - start * 2L + map + 14 + segments * 6L + 2 + 2L * item);
    }

    private int FindInGroups(long map, int codepoint, int format)
    {
        uint groups = _cmap.U32(map + 12);
        // Binary search over low up to but excluding high; it needs the groups sorted by character
        // and not overlapping.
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
                // Format 12 counts glyphs up through the group, format 13 gives the whole group
                // one glyph. For a group starting at character 65 with glyph 36, codepoint 67
                // gives 38 or 36.
                return format == 12 ? unchecked((int)(startGlyph + (uint)codepoint - startCharacter)) : unchecked((int)startGlyph);
            }
        }
        return 0;
    }
}
