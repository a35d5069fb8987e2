using Malletra.Engine.Tasks;

namespace Malletra.Utils;

public static class TaskExtensions
{
    /// <summary>
    /// Drives a value from <paramref name="start"/> to <paramref name="end"/> over <paramref name="duration"/>
    /// seconds of game time, once a frame. Cancellation stops it quietly where it is.
    /// </summary>
    public static async Task ProgressAsync(Action<float> update, float start, float end, float duration, CancellationToken token)
    {
        if (duration < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be positive.");
        }
        var host = FrameTask.Host;
        double startTime = host.Time.Time;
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
                await host.Tasks.NextFrame(token);
                token.ThrowIfCancellationRequested();
            }
            catch (OperationCanceledException)
            {
                host.Log.Write("Stopped progressing because the operation got cancelled");
                return;
            }
            t = (float)(host.Time.Time - startTime);
        }
        update(end);
    }
}
