namespace Malletra.Engine.Networking;

/// <summary>How a message travels.</summary>
public enum NetDelivery
{
    /// <summary>May be lost; an older one arriving after a newer one is dropped. For state sent every step.</summary>
    Sequenced = 0,

    /// <summary>Arrives once and in order, resent until it does. For events.</summary>
    ReliableOrdered = 1,
}
