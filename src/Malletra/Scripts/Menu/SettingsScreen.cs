using Malletra.UI;

namespace Malletra.Menu;

/// <summary>The volume page: one slider per mixer group.</summary>
public sealed class SettingsScreen : Screen
{
    internal AudioGroupSlider[] _sliders = [];

    public void LoadAudioLevels()
    {
        foreach (var slider in _sliders)
        {
            slider.Setup();
        }
    }
}
