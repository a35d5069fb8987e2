using System.Numerics;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>The joiner's hand on its mallet: where it steers, numbered so the host can say which it used.</summary>
internal struct MalletTarget
{
    public const int Size = 1 + 2 + 4 + 1;

    public ushort Number;
    public Vector2 Point;
    public bool Dragging;

    public readonly int Write(Span<byte> buffer)
    {
        var w = new WireWriter(buffer, (byte)MessageKind.Target);
        w.UInt16(Number);
        w.Position(Point);
        w.Bool(Dragging);
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out MalletTarget target)
    {
        var r = new WireReader(data);
        target = new MalletTarget { Number = r.UInt16(), Point = r.Position(), Dragging = r.Bool() };
        return r.Ok;
    }
}
