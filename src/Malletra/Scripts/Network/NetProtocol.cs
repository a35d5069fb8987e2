namespace Malletra.Network;

/// <summary>The fixed numbers of the online game.</summary>
internal static class NetProtocol
{
    /// <summary>Bumped whenever a message changes; both ends must agree.</summary>
    public const ushort Version = 5;

    public const int DefaultPort = 39111;

    /// <summary>What a joiner proves it is: the game's name, first in every connection request.</summary>
    public const string Key = "MALLETRA";

    /// <summary>
    /// Mixed into every datagram's checksum, so foreign traffic never reaches the parser. The same
    /// for every protocol from 4 on, so a joiner of another release hears why it is refused.
    /// </summary>
    public const uint Seal = 0x4D4C5401;

    /// <summary>The largest message either side ever sends; anything longer is malformed.</summary>
    public const int MaxMessage = 64;

    /// <summary>Messages a peer may send in one second before the rest are dropped: a joiner sends a target a frame, a host 120 snapshots and a few events.</summary>
    public const int MessagesPerSecond = 400;

    /// <summary>LAN discovery answers a host sends per second, however many ask.</summary>
    public const int AnswersPerSecond = 10;

    /// <summary>How far the joiner draws behind the newest snapshot, in physics steps, to ride out jitter and loss.</summary>
    public const int InterpolationDelaySteps = 2;

    /// <summary>Positions travel as 16-bit fixed point in half millimetres: the table is well inside ±16 m.</summary>
    public const float PositionScale = 2000f;

    public const float VelocityScale = 500f;

    /// <summary>What a received position may be: the table and its goal pockets, with room to spare.</summary>
    public const float MaxX = 12f;

    public const float MaxY = 8f;

    /// <summary>The fastest shot a host may report, in world units a second: well past the puck's top speed.</summary>
    public const float MaxShotSpeed = 100f;

    /// <summary>A hit's speed travels in hundredths of a world unit a second.</summary>
    public const float HitSpeedScale = 100f;

    /// <summary>Pause and resume requests a joiner may send in one second; the rest are dropped, so no peer can flicker the other's match.</summary>
    public const int PauseRequestsPerSecond = 4;
}
