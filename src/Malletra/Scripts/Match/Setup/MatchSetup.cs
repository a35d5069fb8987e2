
namespace Malletra.Match.Setup;

/// <summary>What the match scene is loaded with: its settings (and so its lineup), and the online link if the match is played online.</summary>
internal sealed record MatchSetup(MatchSettings? Settings, IMatchLink? Link)
{
    /// <summary>Two people at one screen, with no mode chosen yet: a match scene loaded with nothing.</summary>
    public static MatchSetup TwoPlayers { get; } = new(null, null);

    public MatchLineup Lineup => Settings?.Lineup ?? MatchLineup.TwoPlayers;
}
