using Malletra.Engine.Audio;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;

namespace Malletra.UI;

/// <summary>Plays a click when tapped.</summary>
public sealed class AudioClicker : Component, ITapReceiver
{
    internal AudioSource _audioSource = null!;

    public void OnTap(PointerEvent pointer) => _audioSource.Play();
}
