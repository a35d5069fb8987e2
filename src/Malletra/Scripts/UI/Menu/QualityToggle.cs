using Malletra.Engine.Rendering;
using Malletra.UI.Generic;

namespace Malletra.UI.Menu;

/// <summary>One of the quality settings.</summary>
internal sealed class QualityToggle : GenericToggle<RenderQualityMode>
{
}
