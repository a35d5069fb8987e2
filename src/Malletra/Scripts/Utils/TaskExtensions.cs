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
        if (!await FrameTask.Tween(update, start, end, duration, token))
        {
            FrameTask.Host.Log.Write("Stopped progressing because the operation got cancelled");
        }
    }
}
