/*
 * Sends the match clock as text: the kind byte, a shown flag, a length byte, then one byte a
 * character. Both public Write overloads end in the private one, which sets that layout. TryRead
 * checks the raw bytes against it before making a string, and Seconds turns the text back into a
 * number.
 */
using System.Globalization;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>Host to joiner: the timed match's clock as it reads ("04:59"), digits and one colon, checked on arrival.</summary>
internal struct ClockMessage
{
    public const int MaxLength = 16;

    public bool Shown;
    public string Text;

    /// <summary>The seconds the text reads, or null when it is not minutes and seconds.</summary>
    public readonly ulong? Seconds
    {
        get
        {
            // A colon at 0 or none at all gives null, and NumberStyles.None refuses signs and
            // spaces. The bound on minutes keeps the multiplication from wrapping; "04:59" gives 4
            // * 60 + 59 = 299.
            int colon = Text.IndexOf(':', StringComparison.Ordinal);
            return colon > 0
                && ulong.TryParse(Text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out ulong minutes)
                && ulong.TryParse(Text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out ulong seconds)
                && minutes <= ulong.MaxValue / 60 - 1
                    ? minutes * 60 + seconds
                    : null;
        }
    }

    /// <summary>The clock showing <paramref name="secondsLeft"/>, written as the timer writes it ("04:59"), with nothing allocated.</summary>
    public static int Write(Span<byte> buffer, ulong secondsLeft)
    {
        // The largest ulong needs 21 characters here, so both TryFormat calls have room; 6000
        // seconds become "100:00".
        Span<char> text = stackalloc char[48];
        (secondsLeft / 60).TryFormat(text, out int length, "00", CultureInfo.InvariantCulture);
        text[length++] = ':';
        (secondsLeft % 60).TryFormat(text[length..], out int more, "00", CultureInfo.InvariantCulture);
        return Write(buffer, true, text[..(length + more)]);
    }

    public readonly int Write(Span<byte> buffer) => Write(buffer, Shown, Text);

    public static bool TryRead(ReadOnlySpan<byte> data, out ClockMessage clock)
    {
        clock = new ClockMessage { Text = "" };
        // The length test comes first because the others index into data. The total must match
        // exactly: "04:59" takes 3 + 5 = 8 bytes.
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
        clock = new ClockMessage { Shown = data[1] == 1, Text = System.Text.Encoding.ASCII.GetString(chars) };
        return true;
    }

    private static int Write(Span<byte> buffer, bool shown, scoped ReadOnlySpan<char> text)
    {
        var w = new WireWriter(buffer, (byte)MessageKind.Clock);
        w.Bool(shown);
        // Cut to the longest text TryRead accepts.
        int length = Math.Min(text.Length, MaxLength);
        w.Byte((byte)length);
        for (int i = 0; i < length; i++)
        {
            w.Byte((byte)text[i]);
        }
        return w.Length;
    }
}
