using System.Numerics;

namespace Malletra.Match;

/// <summary>The knock a hit of the puck makes: the sound decides whether it is heard and plays it.</summary>
internal interface IPuckKnock
{
    /// <summary>Plays the knock of a hit at <paramref name="now"/> if it makes one: whether it knocked and whether it took the hard sound.</summary>
    (bool Knocked, bool Hard) Knock(bool mallet, Vector2 point, float speed, double now);
}
