/*
 * Starts the given audio source on each tap, with no state of its own to keep.
 */
using Malletra.Engine.Audio;
using Malletra.Engine.Input;
using Malletra.Engine.Objects;

namespace Malletra.UI;

/// <summary>Plays a click when tapped.</summary>
internal sealed class AudioClicker : Component, ITapReceiver
{
    internal required AudioSource _audioSource;

    public void OnTap(PointerEvent pointer) => _audioSource.Play();
}
