/*
 * Turns the seconds left in a timed match into a wire message, and reads such a message back as
 * text. One Write formats the seconds and hands the characters to the other, which lays out the
 * kind, the shown flag, a length and one byte per character. TryRead takes the same layout apart,
 * so writer and reader must change together.
 */
using System.Globalization;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>The timed match's clock as it reads ("04:59"): digits and one colon, checked on arrival.</summary>
internal static class ClockText
{
    public const int MaxLength = 16;

    /// <summary>The clock showing <paramref name="secondsLeft"/>, written as the timer writes it ("04:59"), with nothing allocated.</summary>
    public static ReadOnlySpan<byte> Write(Span<byte> buffer, ulong secondsLeft)
    {
        // Room for the largest input: a ulong of seconds makes at most 18 digits of minutes, then
        // the colon and two digits.
        Span<char> text = stackalloc char[48];
        (secondsLeft / 60).TryFormat(text, out int length, "00", CultureInfo.InvariantCulture);
        text[length++] = ':';
        (secondsLeft % 60).TryFormat(text[length..], out int more, "00", CultureInfo.InvariantCulture);
        // 299 seconds split into 4 and 59 and read "04:59": five characters, so a message of eight
        // bytes.
        return Write(buffer, true, text[..(length + more)]);
    }

    public static ReadOnlySpan<byte> Write(Span<byte> buffer, bool shown, scoped ReadOnlySpan<char> text)
    {
        var w = new WireWriter(buffer, (byte)MessageKind.Clock);
        w.Bool(shown);
        int length = Math.Min(text.Length, MaxLength);
        w.Byte((byte)length);
        for (int i = 0; i < length; i++)
        {
            w.Byte((byte)text[i]);
        }
        return buffer[..w.Length];
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out bool shown, out string text)
    {
        text = "";
        shown = false;
        // The length byte must account for the rest exactly, so neither a cut nor a padded message
        // passes.
        if (data.Length < 3 || data[1] > 1 || data[2] > MaxLength || data.Length != 3 + data[2])
        {
            return false;
        }
        var chars = data[3..];
        int colons = 0;
        foreach (byte b in chars)
        {
            if (b == (byte)':')
            {
                colons++;
            }
            else if (b is < (byte)'0' or > (byte)'9')
            {
                return false;
            }
        }
        if (colons > 1)
        {
            return false;
        }
        shown = data[1] == 1;
        text = System.Text.Encoding.ASCII.GetString(chars);
        return true;
    }
}
