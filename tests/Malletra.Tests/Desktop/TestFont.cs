using System.Buffers.Binary;
using System.Text;

namespace Malletra.Tests.Desktop;

/// <summary>
/// Builds small TrueType fonts byte by byte: a glyph per entry (boxes, composites, whatever a test
/// needs), a character map, and the tables stb_truetype reads. 1000 units to the em, ascent 800,
/// descent -200, so at 96 pixels a unit is 0.096 pixels.
/// </summary>
internal static class TestFont
{
    /// <summary>An empty glyph, as a space has.</summary>
    public static byte[] Empty => [];

    /// <summary>A rectangle, one contour of four points on the curve.</summary>
    public static byte[] Box(short x0, short y0, short x1, short y1) =>
        Outline(x0, y0, x1, y1, [3], [1, 1, 1, 1], [(x0, y0), (x1, y0), (x1, y1), (x0, y1)]);

    /// <summary>A rectangle, then a last contour of a single point off the curve.</summary>
    public static byte[] BoxAndLonePointOffTheCurve() =>
        Outline(0, 0, 500, 700, [3, 4], [1, 1, 1, 1, 0], [(0, 0), (500, 0), (500, 700), (0, 700), (250, 350)]);

    /// <summary>A composite glyph made of other glyphs, each moved by (dx, dy).</summary>
    public static byte[] Parts(short x0, short y0, short x1, short y1, params (int Glyph, short Dx, short Dy)[] parts)
    {
        var bytes = new List<byte>();
        Header(bytes, -1, x0, y0, x1, y1);
        for (int i = 0; i < parts.Length; i++)
        {
            // Word arguments, which are x and y offsets; more parts follow but for the last.
            int flags = 0x0001 | 0x0002 | (i < parts.Length - 1 ? 0x0020 : 0);
            U16(bytes, flags);
            U16(bytes, parts[i].Glyph);
            U16(bytes, (ushort)parts[i].Dx);
            U16(bytes, (ushort)parts[i].Dy);
        }
        return [.. bytes];
    }

    /// <summary>
    /// A font of <paramref name="glyphs"/> (glyph 0 first, the missing glyph) whose character map,
    /// of format 4 or 12, sends each codepoint to a glyph; every glyph advances <paramref name="advance"/>.
    /// </summary>
    public static byte[] Build(IReadOnlyList<byte[]> glyphs, IReadOnlyDictionary<int, int> map, int cmapFormat = 4, short advance = 600)
    {
        var glyf = new List<byte>();
        var loca = new List<byte>();
        foreach (byte[] glyph in glyphs)
        {
            U32(loca, glyf.Count);
            glyf.AddRange(glyph);
            while (glyf.Count % 4 != 0)
            {
                glyf.Add(0);
            }
        }
        U32(loca, glyf.Count);

        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(36), 0);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(38), -200);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(40), 1000);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(42), 800);
        BinaryPrimitives.WriteInt16BigEndian(head.AsSpan(50), 1);

        var hhea = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(hhea, 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)glyphs.Count);

        var maxp = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(maxp, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), (ushort)glyphs.Count);

        var hmtx = new List<byte>();
        foreach (byte[] _ in glyphs)
        {
            U16(hmtx, (ushort)advance);
            U16(hmtx, 0);
        }

        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = cmapFormat == 12 ? CharacterMap12(map) : CharacterMap4(map),
            ["glyf"] = [.. glyf],
            ["head"] = head,
            ["hhea"] = hhea,
            ["hmtx"] = [.. hmtx],
            ["loca"] = [.. loca],
            ["maxp"] = maxp,
        };
        return Assemble(tables);
    }

    private static byte[] Outline(short x0, short y0, short x1, short y1, int[] ends, byte[] flags, (short X, short Y)[] points)
    {
        var bytes = new List<byte>();
        Header(bytes, ends.Length, x0, y0, x1, y1);
        foreach (int end in ends)
        {
            U16(bytes, end);
        }
        U16(bytes, 0);
        bytes.AddRange(flags);
        short last = 0;
        foreach (var (x, _) in points)
        {
            U16(bytes, (ushort)(x - last));
            last = x;
        }
        last = 0;
        foreach (var (_, y) in points)
        {
            U16(bytes, (ushort)(y - last));
            last = y;
        }
        return [.. bytes];
    }

    private static void Header(List<byte> bytes, int contours, short x0, short y0, short x1, short y1)
    {
        U16(bytes, (ushort)contours);
        U16(bytes, (ushort)x0);
        U16(bytes, (ushort)y0);
        U16(bytes, (ushort)x1);
        U16(bytes, (ushort)y1);
    }

    private static byte[] CharacterMap4(IReadOnlyDictionary<int, int> map)
    {
        // One segment a codepoint, mapped by its delta, and the closing 0xFFFF segment.
        var codes = map.Keys.Order().Append(0xFFFF).ToArray();
        int segments = codes.Length;
        int searchRange = 2 * (1 << (int)Math.Floor(Math.Log2(segments)));
        var sub = new List<byte>();
        U16(sub, 4);
        U16(sub, 16 + 8 * segments);
        U16(sub, 0);
        U16(sub, segments * 2);
        U16(sub, searchRange);
        U16(sub, (int)Math.Log2(searchRange / 2));
        U16(sub, segments * 2 - searchRange);
        foreach (int code in codes)
        {
            U16(sub, code);
        }
        U16(sub, 0);
        foreach (int code in codes)
        {
            U16(sub, code);
        }
        foreach (int code in codes)
        {
            // The closing segment's delta of 1 takes 0xFFFF round to glyph 0.
            U16(sub, code == 0xFFFF ? 1 : (ushort)(map[code] - code));
        }
        foreach (int _ in codes)
        {
            U16(sub, 0);
        }
        return WindowsUnicodeMap(3, 1, sub);
    }

    private static byte[] CharacterMap12(IReadOnlyDictionary<int, int> map)
    {
        var sub = new List<byte>();
        U16(sub, 12);
        U16(sub, 0);
        U32(sub, 16 + 12 * map.Count);
        U32(sub, 0);
        U32(sub, map.Count);
        foreach (var (code, glyph) in map.OrderBy(p => p.Key))
        {
            U32(sub, code);
            U32(sub, code);
            U32(sub, glyph);
        }
        return WindowsUnicodeMap(3, 10, sub);
    }

    private static byte[] WindowsUnicodeMap(int platform, int encoding, List<byte> subtable)
    {
        var cmap = new List<byte>();
        U16(cmap, 0);
        U16(cmap, 1);
        U16(cmap, platform);
        U16(cmap, encoding);
        U32(cmap, 12);
        cmap.AddRange(subtable);
        return [.. cmap];
    }

    private static byte[] Assemble(SortedDictionary<string, byte[]> tables)
    {
        int offset = 12 + 16 * tables.Count;
        var directory = new List<byte>();
        var body = new List<byte>();
        U32(directory, 0x00010000);
        U16(directory, tables.Count);
        U16(directory, 0);
        U16(directory, 0);
        U16(directory, 0);
        foreach (var (tag, data) in tables)
        {
            directory.AddRange(Encoding.ASCII.GetBytes(tag));
            U32(directory, 0);
            U32(directory, offset + body.Count);
            U32(directory, data.Length);
            body.AddRange(data);
            while (body.Count % 4 != 0)
            {
                body.Add(0);
            }
        }
        return [.. directory, .. body];
    }

    private static void U16(List<byte> bytes, int value)
    {
        bytes.Add((byte)(value >> 8));
        bytes.Add((byte)value);
    }

    private static void U32(List<byte> bytes, long value)
    {
        U16(bytes, (int)((value >> 16) & 0xFFFF));
        U16(bytes, (int)(value & 0xFFFF));
    }
}
