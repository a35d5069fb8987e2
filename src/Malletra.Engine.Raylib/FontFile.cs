using System.Buffers.Binary;

namespace Malletra.Engine.Raylib;

/// <summary>
/// A look at a font file's table directory before raylib parses it: its TrueType reader trusts
/// the offsets it finds, so a cut-off file would make it read past the end and crash the game.
/// </summary>
internal static class FontFile
{
    private const int HeaderSize = 12;
    private const int RecordSize = 16;

    /// <summary>Whether the file is a single TrueType or OpenType font whose every table lies inside the file.</summary>
    public static bool IsComplete(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = stream.Length;
            Span<byte> header = stackalloc byte[HeaderSize];
            if (length < HeaderSize || stream.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize)
            {
                return false;
            }
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(header);
            // 1.0 and 'true' are TrueType outlines, 'OTTO' OpenType with CFF; collections are not read.
            if (tag is not (0x00010000u or 0x74727565u or 0x4F54544Fu))
            {
                return false;
            }
            int tables = BinaryPrimitives.ReadUInt16BigEndian(header[4..]);
            if (tables == 0 || HeaderSize + (long)tables * RecordSize > length)
            {
                return false;
            }
            var records = new byte[tables * RecordSize];
            if (stream.ReadAtLeast(records, records.Length, throwOnEndOfStream: false) < records.Length)
            {
                return false;
            }
            for (int i = 0; i < tables; i++)
            {
                var record = records.AsSpan(i * RecordSize, RecordSize);
                long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                long size = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                if (offset + size > length)
                {
                    return false;
                }
            }
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
