namespace Malletra.Match;

/// <summary>Which end of an online match this game is.</summary>
internal enum NetRole
{
    None = 0,

    /// <summary>Runs the match and plays left.</summary>
    Host = 1,

    /// <summary>Mirrors the host's match and plays right.</summary>
    Joiner = 2,
}
