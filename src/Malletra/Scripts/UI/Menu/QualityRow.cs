using Malletra.Engine.Objects;
using Malletra.Engine.Rendering;

namespace Malletra.UI.Menu;

/// <summary>The settings page's QUALITY row: shows the stored choice and stores the player's.</summary>
internal sealed class QualityRow : Component
{
    internal required QualityToggleGroup _group;

    private bool _restored;

    protected override void OnCreate() => Bind<RenderQualityMode>(h => _group.OnSelect += h, h => _group.OnSelect -= h, HandleSelect);

    /// <summary>
    /// The stored choice comes back the first time the page shows: by then the group has made its
    /// own first choice, whichever was created first, and cannot overwrite it.
    /// </summary>
    protected override void OnStart()
    {
        var stored = QualityPreference.Read(Host);
        if (!_group.TryGetSelected(out var selected) || selected != stored)
        {
            foreach (var toggle in _group._toggles)
            {
                if (toggle.Value == stored)
                {
                    toggle.ForceSelection();
                }
            }
        }
        _restored = true;
    }

    private void HandleSelect(RenderQualityMode mode)
    {
        if (_restored)
        {
            QualityPreference.Choose(Host, mode);
        }
    }
}
