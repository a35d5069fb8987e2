namespace Malletra.Utils;

public static class CancellationTokenExtensions
{
    /// <summary>A token cancelled as soon as either of the two is.</summary>
    public static CancellationToken Unify(this CancellationToken token1, CancellationToken token2) =>
        CancellationTokenSource.CreateLinkedTokenSource(token1, token2).Token;
}
