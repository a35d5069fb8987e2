namespace Malletra.Network;

/// <summary>The session's transitions, all in one table, and what the rest of the game is shown of each state.</summary>
internal static class SessionStates
{
    /// <summary>Whether <paramref name="from"/> may become <paramref name="to"/>: anything may close to idle; a line only ends from a state that has one.</summary>
    public static bool CanGo(SessionState from, SessionState to) => (from, to) switch
    {
        (_, SessionState.Idle) => true,
        (SessionState.Idle, SessionState.Waiting or SessionState.Connecting) => true,
        // A host that can't listen ends before it begins.
        (SessionState.Idle, SessionState.Ended) => true,
        (SessionState.Waiting, SessionState.Playing) => true,
        (SessionState.Connecting, SessionState.Connected) => true,
        // A joiner's match begins, and begins again on each restart by the host.
        (SessionState.Connected or SessionState.Playing, SessionState.Playing) => true,
        (SessionState.Waiting or SessionState.Connecting or SessionState.Connected or SessionState.Playing, SessionState.Leaving or SessionState.Ended) => true,
        (SessionState.Leaving, SessionState.Ended) => true,
        _ => false,
    };

    /// <summary>What the menu, the command line and the tests see: a match on its way back to the menu has ended already.</summary>
    public static NetStatus Status(SessionState state) => state switch
    {
        SessionState.Waiting => NetStatus.Waiting,
        SessionState.Connecting => NetStatus.Connecting,
        SessionState.Connected => NetStatus.Connected,
        SessionState.Playing => NetStatus.Playing,
        SessionState.Leaving or SessionState.Ended => NetStatus.Ended,
        _ => NetStatus.Idle,
    };

    /// <summary>A line is open (or being opened) in these.</summary>
    public static bool HasLine(SessionState state) => state is SessionState.Waiting or SessionState.Connecting or SessionState.Connected or SessionState.Playing;
}
