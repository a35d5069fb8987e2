
namespace Malletra.Match.Setup;

/// <summary>
/// The online side of one match, as the match sees it: which end this table is, the start both ends
/// agree on, restart and leave. The match is handed one when it is loaded; a match at one screen has none.
/// </summary>
internal interface IMatchLink
{
    NetRole Role { get; }

    /// <summary>Asked once the table is up: true when this side starts the match now.</summary>
    Task<bool> ReadyToPlayAsync(CancellationToken token);

    /// <summary>True when the link takes a RESTART itself (the joiner asks the host instead).</summary>
    bool InterceptRestart();

    /// <summary>This side leaves the match: the other side is told.</summary>
    void LeaveMatch();

    /// <summary>Adds what the online match needs to a table being built; the link may keep the table until it unloads.</summary>
    void Furnish(MatchTable table);
}
