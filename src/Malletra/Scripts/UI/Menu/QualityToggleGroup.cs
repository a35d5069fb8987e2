using Malletra.Engine.Rendering;
using Malletra.UI.Generic;

namespace Malletra.UI.Menu;

/// <summary>The quality setting: AUTO, HIGH or LOW.</summary>
internal sealed class QualityToggleGroup : GenericToggleGroup<QualityToggle, RenderQualityMode>
{
}
