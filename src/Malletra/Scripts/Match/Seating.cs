using Malletra.Engine.Objects;
using Malletra.Network;

namespace Malletra.Match;

/// <summary>Who sits at each end of the next match: set by the game manager before it loads the match, read by the match scene as it builds.</summary>
internal sealed class Seating : Component
{
    /// <summary>The next match's mode, number and lineup.</summary>
    public MatchSettings? Settings { get; set; }

    public MatchLineup Lineup => Settings?.Lineup ?? MatchLineup.TwoPlayers;

    /// <summary>The online match the next match belongs to, or null for a match at this screen alone.</summary>
    public NetSession? Link { get; set; }
}
