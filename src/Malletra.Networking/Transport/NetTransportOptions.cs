namespace Malletra.Networking;

/// <summary>How a transport listens, seals its datagrams and gives up on a silent peer.</summary>
public sealed record NetTransportOptions
{
    /// <summary>Mixed into every datagram's checksum: traffic of another game or protocol is dropped before it is parsed.</summary>
    public uint Seal { get; init; }

    /// <summary>A peer silent this long is gone.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>Listen on the loopback address only (tests), rather than on every interface.</summary>
    public bool LoopbackOnly { get; init; }

    /// <summary>A joiner not connected this long after it asked gives up, whatever the network does (a network that is down never answers at all).</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Connection requests handled per second; the rest are dropped unanswered.</summary>
    public int RequestsPerSecond { get; init; } = 20;
}
