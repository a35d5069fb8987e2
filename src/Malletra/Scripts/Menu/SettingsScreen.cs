using Malletra.UI;

namespace Malletra.Menu;

/// <summary>The volume page: one slider per mixer group.</summary>
internal sealed class SettingsScreen : Screen
{
    internal required AudioGroupSlider[] _sliders;

    public void LoadAudioLevels()
    {
        foreach (var slider in _sliders)
        {
            slider.Setup();
        }
    }
}
