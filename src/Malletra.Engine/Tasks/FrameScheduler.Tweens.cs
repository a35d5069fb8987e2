namespace Malletra.Engine.Tasks;

/// <summary>Tweens: a value driven once a frame, in the update phase, over seconds of game time.</summary>
public sealed partial class FrameScheduler
{
    /// <summary>
    /// Drives a value from <paramref name="start"/> to <paramref name="end"/> over
    /// <paramref name="duration"/> seconds of game time: <paramref name="start"/> at once, then once a
    /// frame the value for the game time since the call, and exactly <paramref name="end"/> on the
    /// first frame past the duration. A cancelled token stops it quietly where it is: the result is
    /// false then, true when it reached its end. Whatever the update throws, cancellation included,
    /// is the caller's.
    /// </summary>
    public async Task<bool> Tween(Action<float> update, float start, float end, float duration, CancellationToken token = default)
    {
        CheckDuration(duration);
        ArgumentNullException.ThrowIfNull(update);
        double startTime = _clock.Time;
        float t = 0f;
        while (t <= duration)
        {
            // A zero-length tween has no fraction of its own: it is already at its end.
            float f = duration == 0f ? 1f : t / duration;
            f = f < 0f ? 0f : MathF.Min(f, 1f);
            // Outside the catch: whatever the update throws, cancellation included, is the caller's.
            update(start + f * (end - start));
            try
            {
                await NextFrame(token);
                token.ThrowIfCancellationRequested();
            }
            catch (OperationCanceledException)
            {
                return false;
            }
            t = (float)(_clock.Time - startTime);
        }
        update(end);
        return true;
    }

    /// <summary>
    /// Hands the update a fraction of <paramref name="duration"/> once a frame from the next frame on:
    /// the game time the frames before it took, summed from their deltas, so 0 on the first frame.
    /// It ends with the write of the frame whose delta takes the sum past the duration; nothing is
    /// written past it, so the end comes only when a sum lands on it. Cancellation ends it with
    /// <see cref="OperationCanceledException"/>.
    /// </summary>
    public async Task TweenByFrames(Action<float> update, float duration, CancellationToken token = default)
    {
        CheckDuration(duration);
        ArgumentNullException.ThrowIfNull(update);
        float t = 0f;
        while (t <= duration)
        {
            await NextFrame(token);
            // A zero-length tween is already at its end.
            update(duration == 0f ? 1f : Math.Clamp(t / duration, 0f, 1f));
            t += _clock.DeltaTime;
        }
    }

    private static void CheckDuration(float duration)
    {
        if (duration < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be positive.");
        }
    }
}
