using System.Numerics;
using Malletra.Networking;

namespace Malletra.Network;

/// <summary>Points and speeds on the table, in the wire's fixed point; the codec itself knows nothing of the table.</summary>
internal static class TableWire
{
    /// <summary>A point on or near the table; one outside it fails the message.</summary>
    public static Vector2 Position(this ref WireReader reader)
    {
        var value = new Vector2(reader.Fixed(NetProtocol.PositionScale), reader.Fixed(NetProtocol.PositionScale));
        if (MathF.Abs(value.X) > NetProtocol.MaxX || MathF.Abs(value.Y) > NetProtocol.MaxY)
        {
            reader.Fail();
        }
        return value;
    }

    public static Vector2 Velocity(this ref WireReader reader) => new(reader.Fixed(NetProtocol.VelocityScale), reader.Fixed(NetProtocol.VelocityScale));

    public static void Position(this ref WireWriter writer, Vector2 value)
    {
        writer.Fixed(value.X, NetProtocol.PositionScale);
        writer.Fixed(value.Y, NetProtocol.PositionScale);
    }

    public static void Velocity(this ref WireWriter writer, Vector2 value)
    {
        writer.Fixed(value.X, NetProtocol.VelocityScale);
        writer.Fixed(value.Y, NetProtocol.VelocityScale);
    }
}
