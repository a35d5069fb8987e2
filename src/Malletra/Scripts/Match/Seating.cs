using Malletra.Engine.Objects;

namespace Malletra.Match;

/// <summary>Who sits at each end of the next match: set by the game manager before it loads the match, read by the match scene as it builds.</summary>
internal sealed class Seating : Component
{
    public MatchLineup Lineup { get; set; }
}
