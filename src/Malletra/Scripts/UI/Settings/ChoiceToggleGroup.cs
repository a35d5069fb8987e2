using Malletra.UI.Generic;

namespace Malletra.UI.Settings;

/// <summary>The answers of one settings row.</summary>
internal sealed class ChoiceToggleGroup : GenericToggleGroup<ChoiceToggle, int>
{
}
