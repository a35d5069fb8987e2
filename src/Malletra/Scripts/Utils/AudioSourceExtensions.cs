/*
 * Ramps a source's volume through ProgressAsync; cancelling leaves it at the level reached. Fades
 * on one source don't know of each other, so cancel a running one before starting the next.
 */
using Malletra.Engine.Audio;

namespace Malletra.Utils;

/// <summary>Volume fades; they never start or stop playback.</summary>
public static class AudioSourceExtensions
{
    /// <summary>
    /// Starts from 0 whatever the current volume, unlike FadeToAsync.
    /// </summary>
    public static Task FadeInAsync(this AudioSource source, float end, float dur, CancellationToken token)
    {
        void SetVolume(float volume) => source.Volume = volume;
        return TaskExtensions.ProgressAsync(SetVolume, 0f, end, dur, token);
    }

    public static Task FadeOutAsync(this AudioSource source, float duration, CancellationToken token)
    {
        void SetVolume(float volume) => source.Volume = volume;
        // The starting volume is read once, at the call, so the fade begins without a jump.
        return TaskExtensions.ProgressAsync(SetVolume, source.Volume, 0f, duration, token);
    }

    public static Task FadeToAsync(this AudioSource source, float end, float duration, CancellationToken token)
    {
        void SetVolume(float volume) => source.Volume = volume;
        return TaskExtensions.ProgressAsync(SetVolume, source.Volume, end, duration, token);
    }
}
