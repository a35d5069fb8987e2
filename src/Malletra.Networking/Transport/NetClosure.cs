namespace Malletra.Networking;

/// <summary>Why a connection ended or never began.</summary>
public enum NetClosure
{
    /// <summary>Closed on this side.</summary>
    ClosedHere = 0,

    /// <summary>The other side closed it.</summary>
    ClosedByPeer = 1,

    /// <summary>Nothing was heard from the other side for the timeout.</summary>
    TimedOut = 2,

    /// <summary>The host answered, and said no (its reason, if any, comes with it).</summary>
    Refused = 3,

    /// <summary>No host answered at that address and port.</summary>
    Unreachable = 4,
}
