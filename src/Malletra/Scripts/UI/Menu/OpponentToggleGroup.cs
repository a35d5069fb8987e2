using Malletra.UI.Generic;

namespace Malletra.UI.Menu;

/// <summary>The choice between a second person and the computer.</summary>
internal sealed class OpponentToggleGroup : GenericToggleGroup<OpponentToggle, bool>
{
}
