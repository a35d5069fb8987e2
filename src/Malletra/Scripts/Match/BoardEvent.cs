namespace Malletra.Match;

/// <summary>What the announcement board shows on each half, and the cue it calls with it, if any.</summary>
internal readonly record struct BoardEvent(BoardLine Left, BoardLine Right, BoardCue? Cue);
