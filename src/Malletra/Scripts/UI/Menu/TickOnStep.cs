using Malletra.Engine.Audio;
using Malletra.Engine.Objects;
using Malletra.Engine.UI;

namespace Malletra.UI.Menu;

/// <summary>A soft tick for each step a slider moves, by a key or a drag, so a volume is felt as it changes.</summary>
internal sealed class TickOnStep : Component
{
    internal required Slider _slider;
    internal required AudioSource _tick;

    protected override void OnCreate() => Bind(h => _slider.OnStep += h, h => _slider.OnStep -= h, _tick.Play);
}
