using Malletra.Match;
using Malletra.UI.Generic;

namespace Malletra.UI.Menu;

/// <summary>One of the computer's levels.</summary>
internal sealed class LevelToggle : GenericToggle<ComputerLevel>
{
}
