using System.Numerics;

namespace Malletra.Match.Replay;

/// <summary>One sample of the table as it was drawn: where the puck and both mallets stood, whether the puck showed, the score and the clock.</summary>
internal readonly record struct ReplayFrame(double Time, Vector2 Puck, Vector2 LeftMallet, Vector2 RightMallet, bool PuckShown, uint LeftScore, uint RightScore, ulong Clock);
