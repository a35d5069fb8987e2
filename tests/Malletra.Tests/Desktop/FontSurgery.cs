using System.Buffers.Binary;
using System.Text;

namespace Malletra.Tests.Desktop;

/// <summary>A copy of a real font, opened up to damage one thing in it: a table's field, a glyph, a metric.</summary>
internal sealed class FontSurgery
{
    public FontSurgery(byte[] font)
    {
        Bytes = (byte[])font.Clone();
    }

    public byte[] Bytes { get; }

    public int TableCount => BinaryPrimitives.ReadUInt16BigEndian(Bytes.AsSpan(4));

    /// <summary>Where the directory record of a table starts.</summary>
    public int Record(string tag)
    {
        for (int i = 0; i < TableCount; i++)
        {
            int record = 12 + 16 * i;
            if (Encoding.ASCII.GetString(Bytes, record, 4) == tag)
            {
                return record;
            }
        }
        throw new InvalidOperationException($"The font has no {tag} table.");
    }

    public int Table(string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(Bytes.AsSpan(Record(tag) + 8));

    public int TableLength(string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(Bytes.AsSpan(Record(tag) + 12));

    public bool LongLocations => U16(Table("head") + 50) == 1;

    public int GlyphCount => U16(Table("maxp") + 4);

    /// <summary>Where the Windows Unicode (3, 1) character map starts.</summary>
    public int UnicodeMap
    {
        get
        {
            int cmap = Table("cmap");
            for (int i = 0; i < U16(cmap + 2); i++)
            {
                int record = cmap + 4 + 8 * i;
                if (U16(record) == 3 && U16(record + 2) == 1)
                {
                    return cmap + (int)U32(record + 4);
                }
            }
            throw new InvalidOperationException("The font has no Windows Unicode character map.");
        }
    }

    /// <summary>Where the character map stb_truetype reads starts: the last Unicode one listed.</summary>
    public int ChosenMap
    {
        get
        {
            int cmap = Table("cmap");
            int chosen = -1;
            for (int i = 0; i < U16(cmap + 2); i++)
            {
                int record = cmap + 4 + 8 * i;
                if (U16(record) == 0 || (U16(record) == 3 && U16(record + 2) is 1 or 10))
                {
                    chosen = cmap + (int)U32(record + 4);
                }
            }
            return chosen;
        }
    }

    /// <summary>The glyph of a codepoint, through the format 4 map (ranges with deltas or glyph arrays).</summary>
    public int GlyphOf(int codepoint)
    {
        int map = UnicodeMap;
        int segments = U16(map + 6) / 2;
        for (int i = 0; i < segments; i++)
        {
            int end = U16(map + 14 + 2 * i);
            int start = U16(map + 16 + 2 * segments + 2 * i);
            if (codepoint < start || codepoint > end)
            {
                continue;
            }
            int delta = U16(map + 16 + 4 * segments + 2 * i);
            int rangeAt = map + 16 + 6 * segments + 2 * i;
            int range = U16(rangeAt);
            return range == 0 ? (codepoint + delta) & 0xFFFF : U16(rangeAt + range + 2 * (codepoint - start));
        }
        return 0;
    }

    /// <summary>Where a glyph's data starts in the file.</summary>
    public int Glyph(int glyph) => Table("glyf") + (int)Location(glyph);

    public long Location(int glyph) => LongLocations
        ? U32(Table("loca") + 4 * glyph)
        : U16(Table("loca") + 2 * glyph) * 2L;

    public void SetLocation(int glyph, long offset)
    {
        if (LongLocations)
        {
            SetU32(Table("loca") + 4 * glyph, (uint)offset);
        }
        else
        {
            SetU16(Table("loca") + 2 * glyph, (int)(offset / 2));
        }
    }

    /// <summary>The first composite glyph that one of <paramref name="codepoints"/> is drawn with.</summary>
    public int FirstCompositeGlyph(IEnumerable<int> codepoints) =>
        codepoints.Select(GlyphOf).First(g => g > 0 && Location(g) != Location(g + 1) && (short)U16(Glyph(g)) < 0);

    public int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Bytes.AsSpan(at));

    public uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Bytes.AsSpan(at));

    public void SetU16(int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(Bytes.AsSpan(at), (ushort)value);

    public void SetU32(int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(Bytes.AsSpan(at), value);
}
