using Malletra.Engine.Objects;

namespace Malletra.Engine.UI;

/// <summary>
/// Base of the game's toggle groups, which keep the choice among their toggles themselves; the
/// engine only needs to know the kind, and the creation and destruction hooks are
/// <see cref="Component"/>'s own.
/// </summary>
public abstract class ToggleGroup : Component
{
}
