namespace Malletra.Tests.Network;

/// <summary>A test that needs a network namespace of its own, skipped with the reason where none can be made.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NoNetworkFactAttribute : FactAttribute
{
    public NoNetworkFactAttribute()
    {
        Skip = NoNetwork.MissingReason!;
    }
}
