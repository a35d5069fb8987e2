using Malletra.Engine.Tasks;

namespace Malletra.Utils;

public static class ArrayExtensions
{
    /// <summary>A uniformly chosen element, drawn from the running host's random generator.</summary>
    public static T Random<T>(this T[] array)
    {
        if (array is null)
        {
            throw new ArgumentException("Source array can not be null");
        }
        if (array.Length == 0)
        {
            throw new ArgumentException("Source array can not be empty");
        }
        return array[FrameTask.Host.Random.Next(0, array.Length)];
    }
}
