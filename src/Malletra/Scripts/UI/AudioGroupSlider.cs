/*
 * Ties a slider to a mixer parameter and the settings store. Setup must run before the slider has
 * any effect: it takes the stored level, or the mixer's own if none is stored, and then listens.
 * Each later change goes to both mixer and store.
 */
using Malletra.Engine.Audio;
using Malletra.Engine.Objects;
using Malletra.Engine.UI;

namespace Malletra.UI;

/// <summary>A volume slider bound to one mixer parameter in decibels, remembered between runs under the parameter's name.</summary>
internal sealed class AudioGroupSlider : Component
{
    internal required AudioMixerGroup _group;
    internal required string _parameter;
    internal required Slider _slider;

    public void Setup()
    {
        float level = 0f;
        var mixer = _group.Mixer;
        mixer.TryGetFloat(_parameter, out level);
        level = Host.Settings.GetFloat(_parameter, level);
        mixer.SetFloat(_parameter, level);
        // Decibels to linear gain: -20 dB gives 0.1, 0 dB gives 1. Set before binding, so
        // restoring doesn't reach the handler.
        _slider.Value = MathF.Pow(10f, level / 20f);
        Bind<float>(h => _slider.OnValueChanged += h, h => _slider.OnValueChanged -= h, HandleSliderChange);
    }

    private void HandleSliderChange(float value)
    {
        float level = MathF.Log10(value) * 20f;
        _group.Mixer.SetFloat(_parameter, level);
        Host.Settings.SetFloat(_parameter, level);
    }
}
