using Malletra.Match;
using Malletra.UI.Generic;

namespace Malletra.UI.Menu;

/// <summary>The computer's level: EASY, MEDIUM, HARD or ADAPTIVE.</summary>
internal sealed class LevelToggleGroup : GenericToggleGroup<LevelToggle, ComputerLevel>
{
}
