namespace Malletra.Networking;

/// <summary>How a message travels.</summary>
public enum NetDelivery
{
    /// <summary>
    /// May be lost, duplicated or come out of order, for state sent every step: the message carries
    /// its own sequence number and the receiver keeps only the newest. LiteNetLib's own sequenced
    /// channel would do the same, but allocates a packet buffer for every datagram received.
    /// </summary>
    Unreliable = 0,

    /// <summary>Arrives once and in order, resent until it does. For events.</summary>
    ReliableOrdered = 1,
}
