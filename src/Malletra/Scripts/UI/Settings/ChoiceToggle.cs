using Malletra.UI.Generic;

namespace Malletra.UI.Settings;

/// <summary>One answer of a settings row, stored as its number.</summary>
internal sealed class ChoiceToggle : GenericToggle<int>
{
}
