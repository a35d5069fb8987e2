/*
 * Checks that a bounded read returns a stream's full content up to a limit and null beyond it, for
 * streams that report a length and for those that cannot.
 */
using Malletra.Engine.Platform;
using Malletra.Engine.Tests.Settings;

namespace Malletra.Engine.Tests.Platform;

public class BoundedReadTests
{
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(70_000, 100_000, true)]
    [InlineData(100_001, 100_000, false)]
    public void A_stream_comes_back_whole_up_to_the_limit_whether_it_can_seek_or_not(int length, int limit, bool whole)
    {
        // Neighbouring bytes differ, so a chunk lost or put in the wrong place shows up in the
        // comparison.
        byte[] bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();

        foreach (var stream in new Stream[] { new MemoryStream(bytes), new OneWayStream(bytes) })
        {
            byte[]? read = BoundedRead.ReadAtMost(stream, limit);

            if (whole)
            {
                Assert.Equal(bytes, read);
            }
            else
            {
                Assert.Null(read);
            }
        }
    }

    [Fact]
    public void A_stream_that_never_ends_is_read_one_byte_past_the_limit()
    {
        var endless = new EndlessStream();

        Assert.Null(BoundedRead.ReadAtMost(endless, 1 << 20));
        // One byte beyond the limit is enough to tell a stream that is too long from one that just
        // fits.
        Assert.Equal((1 << 20) + 1, endless.BytesRead);
    }

    /// <summary>A stream that hands out a few bytes at a time and cannot seek, like a pipe.</summary>
    private sealed class OneWayStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;

        public override long Length => throw new NotSupportedException();

        /// <summary>
        /// Short reads force the reader to loop: 70,000 bytes need at least 71 calls.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, 997));
    }
}
