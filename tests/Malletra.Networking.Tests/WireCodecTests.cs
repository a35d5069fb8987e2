namespace Malletra.Networking.Tests;

public class WireCodecTests
{
    [Fact]
    public void Fields_come_back_as_they_were_written_after_the_kind()
    {
        var buffer = new byte[64];
        var w = new WireWriter(buffer, kind: 7);
        w.Byte(200);
        w.Bool(true);
        w.UInt16(65_000);
        w.UInt32(4_000_000_000);
        w.UInt64(ulong.MaxValue - 1);
        w.Single(-1.5f);
        w.Fixed(-3.1416f, 1000f);
        w.Fixed(1e9f, 1000f);
        byte[] message = w.Written.ToArray();

        var r = new WireReader(message);
        var read = (r.Byte(), r.Bool(), r.UInt16(), r.UInt32(), r.UInt64(), r.Single(), r.Fixed(1000f), r.Fixed(1000f));

        Assert.True(r.Ok);
        Assert.Equal((byte)7, message[0]);
        Assert.Equal(((byte)200, true, (ushort)65_000, 4_000_000_000u, ulong.MaxValue - 1, -1.5f, -3.142f, short.MaxValue / 1000f), read);
    }

    // A message is refused whole: a field cut short, a byte left over, or a value no writer sends.
    [Theory]
    [InlineData("07 01", true)]
    [InlineData("07 01 00", false)] // a byte left over
    [InlineData("07", false)] // the bool missing
    [InlineData("07 02", false)] // a bool that is neither
    [InlineData("", false)] // not even a kind
    public void A_bool_message_is_read_only_when_it_is_exactly_one_sound_bool(string hex, bool ok)
    {
        var r = new WireReader(Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal)));
        r.Bool();
        Assert.Equal(ok, r.Ok);
    }

    [Theory]
    [InlineData(0x3FC00000u, true)] // 1.5
    [InlineData(0x7F800000u, false)] // infinity
    [InlineData(0x7FC00000u, false)] // NaN
    [InlineData(0xFF800000u, false)] // minus infinity
    public void A_float_that_is_not_finite_fails_the_message(uint bits, bool ok)
    {
        var buffer = new byte[8];
        var w = new WireWriter(buffer, kind: 1);
        w.UInt32(bits);
        var r = new WireReader(w.Written);
        r.Single();
        Assert.Equal(ok, r.Ok);
    }

    [Fact]
    public void A_byte_at_or_past_its_limit_fails_and_a_failed_reader_stays_failed()
    {
        byte[] message = [1, 2, 3, 0, 0, 0, 0];
        var r = new WireReader(message);
        Assert.Equal((byte)2, r.Below(3));
        Assert.Equal((byte)3, r.Below(3));
        // Failed already: what follows reads as zero and the message stays refused, though the bytes fit.
        Assert.Equal(0u, r.UInt32());
        Assert.False(r.Ok);
    }
}
