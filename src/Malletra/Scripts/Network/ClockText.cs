using Malletra.Networking;

namespace Malletra.Network;

/// <summary>The timed match's clock as it reads ("04:59"): digits and one colon, checked on arrival.</summary>
internal static class ClockText
{
    public const int MaxLength = 16;

    public static ReadOnlySpan<byte> Write(Span<byte> buffer, bool shown, string text)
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
