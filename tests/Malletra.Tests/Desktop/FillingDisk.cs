namespace Malletra.Tests.Desktop;

/// <summary>A file on a disk with room for so many bytes: the write that does not fit fails, as on a full disk.</summary>
internal sealed class FillingDisk : Stream
{
    private readonly MemoryStream _written = new();
    private readonly int _room;
    private readonly Func<Exception> _failure;

    /// <param name="room">How many bytes fit.</param>
    /// <param name="failure">What the write that does not fit throws; a full disk's IOException unless told.</param>
    public FillingDisk(int room, Func<Exception>? failure = null)
    {
        _room = room;
        _failure = failure ?? (() => new IOException("No space left on device"));
    }

    /// <summary>The lines that reached the disk.</summary>
    public string[] Lines => System.Text.Encoding.UTF8.GetString(_written.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => _written.Length;

    public override long Position
    {
        get => _written.Length;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (_written.Length + buffer.Length > _room)
        {
            throw _failure();
        }
        _written.Write(buffer);
    }

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
