namespace Malletra.Match;

/// <summary>The match held or let go; <see cref="By"/> names the other end's player who paused, null for this screen's own pause.</summary>
internal readonly record struct PauseEvent(bool Paused, Player? By);
