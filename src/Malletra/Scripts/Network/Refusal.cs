namespace Malletra.Network;

/// <summary>Why a host turned a joiner away.</summary>
internal enum Refusal : byte
{
    None = 0,
    NotThisGame = 1,
    OtherProtocol = 2,
    OtherVersion = 3,
    Busy = 4,
}
