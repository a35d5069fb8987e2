/*
 * Packs the two board lines into four bytes behind the kind byte, a code and a number for the left
 * line and then for the right. BoardText encodes the lines in From and decodes them again in Left
 * and Right, so the struct itself holds only what travels.
 */
using Malletra.Match;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>Host to joiner: the announcement board's two lines, as codes and numbers (<see cref="BoardText"/>).</summary>
internal struct BoardMessage
{
    public byte LeftCode;
    public byte LeftNumber;
    public byte RightCode;
    public byte RightNumber;

    public static BoardMessage From(BoardLine left, BoardLine right)
    {
        var (leftCode, leftNumber) = BoardText.Encode(left);
        var (rightCode, rightNumber) = BoardText.Encode(right);
        return new BoardMessage { LeftCode = leftCode, LeftNumber = leftNumber, RightCode = rightCode, RightNumber = rightNumber };
    }

    public readonly BoardLine Left => BoardText.Decode(LeftCode, LeftNumber);

    public readonly BoardLine Right => BoardText.Decode(RightCode, RightNumber);

    public readonly int Write(Span<byte> buffer)
    {
        var w = new WireWriter(buffer, (byte)MessageKind.Board);
        w.Byte(LeftCode);
        w.Byte(LeftNumber);
        w.Byte(RightCode);
        w.Byte(RightNumber);
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out BoardMessage board)
    {
        var r = new WireReader(data);
        // Initializers run in the order written, so these reads must keep the order Write uses;
        // board is filled even when the result is false.
        board = new BoardMessage
        {
            LeftCode = r.Below(BoardText.CodeCount),
            LeftNumber = r.Byte(),
            RightCode = r.Below(BoardText.CodeCount),
            RightNumber = r.Byte(),
        };
        return r.Ok;
    }
}
