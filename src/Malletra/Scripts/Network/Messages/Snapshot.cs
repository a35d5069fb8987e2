using System.Numerics;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>The host's table at one physics step: what the joiner draws, a little behind.</summary>
internal struct Snapshot
{
    public const int Size = 1 + 4 + 4 + 4 + 4 + 4 + 2 + 1 + 1 + 1;

    public uint Step;
    public Vector2 Puck;
    public Vector2 PuckVelocity;
    public Vector2 Left;
    public Vector2 Right;

    /// <summary>The joiner's last target the host had steered by, for correcting the joiner's prediction.</summary>
    public ushort AppliedTarget;

    public bool RightCanMove;

    /// <summary>The announcement board's opacity, 0 to 255.</summary>
    public byte BoardAlpha;

    /// <summary>Counts the puck's hits, wrapping; the joiner plays one when it moves on.</summary>
    public byte Hits;

    public readonly int Write(Span<byte> buffer)
    {
        var w = new WireWriter(buffer, (byte)MessageKind.Snapshot);
        w.UInt32(Step);
        w.Position(Puck);
        w.Velocity(PuckVelocity);
        w.Position(Left);
        w.Position(Right);
        w.UInt16(AppliedTarget);
        w.Bool(RightCanMove);
        w.Byte(BoardAlpha);
        w.Byte(Hits);
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out Snapshot snapshot)
    {
        var r = new WireReader(data);
        snapshot = new Snapshot
        {
            Step = r.UInt32(),
            Puck = r.Position(),
            PuckVelocity = r.Velocity(),
            Left = r.Position(),
            Right = r.Position(),
            AppliedTarget = r.UInt16(),
            RightCanMove = r.Bool(),
            BoardAlpha = r.Byte(),
            Hits = r.Byte(),
        };
        return r.Ok;
    }
}
