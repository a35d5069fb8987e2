using System.Numerics;

namespace Malletra.Match;

/// <summary>
/// A hit of the puck: on what, where they touched (the puck's centre when the contact gave no
/// point), the impact's speed, whether it knocked (a graze or a knock too soon after another is
/// silent) and whether the knock took the hard sound.
/// </summary>
internal readonly record struct HitEvent(HitSurface Surface, Vector2 Point, float Speed, bool Knocked, bool Hard);
