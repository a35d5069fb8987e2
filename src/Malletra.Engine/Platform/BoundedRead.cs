namespace Malletra.Engine.Platform;

/// <summary>Reads a stream to its end, but never more than a limit, whatever the stream says of its length.</summary>
public static class BoundedRead
{
    /// <summary>
    /// The stream's remaining bytes, or null when there are more than <paramref name="limit"/>.
    /// At most limit + 1 bytes are read, so a device or pipe that never ends costs no more than
    /// a file one byte too large.
    /// </summary>
    public static byte[]? ReadAtMost(Stream stream, int limit)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        long ceiling = limit + 1L;
        long guess = 4096;
        if (stream.CanSeek)
        {
            long left = stream.Length - stream.Position;
            if (left > limit)
            {
                return null;
            }
            // One more than the length, so the read that finds the end needs no larger buffer.
            guess = Math.Max(left, 0) + 1;
        }
        var buffer = new byte[Math.Min(guess, ceiling)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length == ceiling)
                {
                    return null;
                }
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, ceiling));
            }
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                break;
            }
            total += read;
        }
        return total == buffer.Length ? buffer : buffer[..total];
    }
}
