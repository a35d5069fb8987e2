using Malletra.Match;
using Malletra.UI.Generic;

namespace Malletra.UI.Menu;

public sealed class ModeToggleGroup : GenericToggleGroup<ModeToggle, MatchMode>
{
}
