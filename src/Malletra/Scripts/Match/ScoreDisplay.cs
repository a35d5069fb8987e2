using System.Globalization;
using Malletra.Engine.UI;

namespace Malletra.Match;

/// <summary>The score as the players read it: each count in its player's colour, either side of a separator.</summary>
internal sealed class ScoreDisplay
{
    public required Text Left { get; init; }

    public required Text Right { get; init; }

    public void Show(uint left, uint right)
    {
        Left.Value = left.ToString(CultureInfo.InvariantCulture);
        Right.Value = right.ToString(CultureInfo.InvariantCulture);
    }
}
