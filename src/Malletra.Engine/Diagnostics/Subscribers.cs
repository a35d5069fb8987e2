namespace Malletra.Engine.Diagnostics;

/// <summary>How many handlers an event holds, counted without allocating, for leak checks.</summary>
public static class Subscribers
{
    public static int Count<T>(T? handlers)
        where T : Delegate
    {
        int count = 0;
        foreach (var _ in Delegate.EnumerateInvocationList(handlers))
        {
            count++;
        }
        return count;
    }
}
