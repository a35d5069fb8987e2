namespace Malletra.Utils;

public static class CancellationTokenExtensions
{
    /// <summary>
    /// A source whose token is cancelled as soon as either of the two is. Dispose it when the wait is
    /// over: until then it stays registered with both tokens, and a token that lives for the whole
    /// run would gather one registration per wait.
    /// </summary>
    public static CancellationTokenSource Unify(this CancellationToken token1, CancellationToken token2) =>
        CancellationTokenSource.CreateLinkedTokenSource(token1, token2);
}
