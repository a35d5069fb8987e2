namespace Malletra.Network;

/// <summary>The match's sounds the joiner plays when the host does.</summary>
internal enum MatchSound : byte
{
    Buzz = 0,
    Goal = 1,
}
