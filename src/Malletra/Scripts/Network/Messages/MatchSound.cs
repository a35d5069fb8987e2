namespace Malletra.Network;

/// <summary>The match's sounds the joiner plays when the host does that come with no other message: the goal's horn comes with the goal.</summary>
internal enum MatchSound : byte
{
    Buzz = 0,
}
