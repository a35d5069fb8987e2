using Malletra.UI.Generic;

namespace Malletra.UI.Menu;

/// <summary>TWO PLAYERS (false) or COMPUTER (true).</summary>
internal sealed class OpponentToggle : GenericToggle<bool>
{
}
