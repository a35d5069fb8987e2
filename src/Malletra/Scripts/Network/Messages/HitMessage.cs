using System.Numerics;
using Malletra.Match;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>Host to joiner: the puck struck a rail or a mallet, where and how hard, checked to lie on the table and below the fastest shot.</summary>
internal struct HitMessage
{
    public HitSurface Surface;
    public Vector2 Point;

    /// <summary>World units a second; travels in hundredths.</summary>
    public float Speed;

    public readonly int Write(Span<byte> buffer)
    {
        var w = new WireWriter(buffer, (byte)MessageKind.Hit);
        w.Byte((byte)Surface);
        w.Position(Vector2.Clamp(Point, new Vector2(-NetProtocol.MaxX, -NetProtocol.MaxY), new Vector2(NetProtocol.MaxX, NetProtocol.MaxY)));
        w.UInt16((ushort)Math.Clamp(MathF.Round(Speed * NetProtocol.HitSpeedScale), 0f, NetProtocol.MaxShotSpeed * NetProtocol.HitSpeedScale));
        return w.Length;
    }

    public static bool TryRead(ReadOnlySpan<byte> data, out HitMessage hit)
    {
        var r = new WireReader(data);
        hit = new HitMessage { Surface = (HitSurface)r.Below(3), Point = r.Position(), Speed = r.UInt16() / NetProtocol.HitSpeedScale };
        return r.Ok && hit.Speed <= NetProtocol.MaxShotSpeed;
    }
}
