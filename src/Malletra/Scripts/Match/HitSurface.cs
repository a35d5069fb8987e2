namespace Malletra.Match;

/// <summary>What the puck struck, which gives the sparks their colour.</summary>
internal enum HitSurface : byte
{
    Rail = 0,
    LeftMallet = 1,
    RightMallet = 2,
}
