namespace Malletra.Testing;

/// <summary>
/// Zeros without end, and no length to ask for, like /dev/zero or a pipe that keeps talking.
/// Gives up with an error after 64 MiB, so a reader that never stops fails instead of filling memory.
/// </summary>
internal sealed class EndlessStream : Stream
{
    private const long GiveUpAfter = 64L << 20;

    public long BytesRead { get; private set; }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        if (BytesRead >= GiveUpAfter)
        {
            throw new IOException($"Read {BytesRead} bytes of a stream that never ends.");
        }
        Array.Clear(buffer, offset, count);
        BytesRead += count;
        return count;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
