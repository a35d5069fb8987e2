using System.Numerics;

namespace Malletra.Match.Replay;

/// <summary>
/// One match event stamped with its game time, flat so the ring holds it without boxing: a goal
/// keeps its scorer, a hit its surface, point, speed and how it sounded; the rest only their moment.
/// </summary>
internal readonly record struct ReplayMark(double Time, ReplayMarkKind Kind, Player Scorer, HitSurface Surface, Vector2 Point, float Speed, bool Knocked, bool Hard);
