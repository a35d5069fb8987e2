namespace Malletra.Network;

/// <summary>Where an online game stands.</summary>
internal enum NetStatus
{
    Idle = 0,

    /// <summary>Hosting, with no joiner yet.</summary>
    Waiting = 1,

    /// <summary>Joining, with no answer yet.</summary>
    Connecting = 2,

    /// <summary>Joined, waiting for the host's match.</summary>
    Connected = 3,

    Playing = 4,

    /// <summary>Refused, lost or left: <see cref="NetSession.Notice"/> says which.</summary>
    Ended = 5,
}
