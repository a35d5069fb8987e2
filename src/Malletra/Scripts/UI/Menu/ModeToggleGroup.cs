/*
 * Fixes the generic toggle group to match modes, adding no behaviour.
 */
using Malletra.Match;
using Malletra.UI.Generic;

namespace Malletra.UI.Menu;

internal sealed class ModeToggleGroup : GenericToggleGroup<ModeToggle, MatchMode>
{
}
