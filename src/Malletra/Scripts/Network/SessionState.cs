namespace Malletra.Network;

/// <summary>The one state of an online session; <see cref="SessionStates.CanGo"/> says which follow which.</summary>
internal enum SessionState
{
    Idle = 0,

    /// <summary>Hosting, with no joiner yet.</summary>
    Waiting = 1,

    /// <summary>Joining: the request is out, the host's answer not in.</summary>
    Connecting = 2,

    /// <summary>Joined, the handshake passed, waiting for the host's match.</summary>
    Connected = 3,

    Playing = 4,

    /// <summary>Refused, lost or left while a match was on screen: it goes back to the menu once no scene is loading.</summary>
    Leaving = 5,

    /// <summary>Refused, lost or left, with the notice that says which.</summary>
    Ended = 6,
}
