using LiteNetLib;

namespace Malletra.Networking;

/// <summary>
/// LiteNetLib writes a console line for every datagram it cannot parse, through one logger for the
/// whole process; a flood of bad datagrams must not become a flood of lines, so they go nowhere.
/// The transport counts what its seal drops instead.
/// </summary>
internal sealed class SilentNetLog : INetLogger
{
    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
    }
}
