/*
 * Checks two helpers: `Unify`, which joins two cancellation tokens into one source, and `Random`,
 * which picks an array element using the host's generator. The token tests cover cancellation
 * before and after joining, and the release of a disposed source. The random test draws inside a
 * host, so the seed alone decides the sequence.
 */
using System.Runtime.CompilerServices;
using Malletra.Engine.Hosting;
using Malletra.Utils;

namespace Malletra.Tests.Utils;

public class UnifyAndRandomTests
{
    /// <summary>
    /// `cancelLater` names the source, 1 or 2, that is cancelled after joining; -1 cancels neither.
    /// The first two rows thus check that a cancellation made before joining carries over.
    /// </summary>
    [Theory]
    [InlineData(true, false, -1, true)]
    [InlineData(false, true, -1, true)]
    [InlineData(false, false, 1, true)]
    [InlineData(false, false, 2, true)]
    [InlineData(false, false, -1, false)]
    public void A_unified_token_is_cancelled_as_soon_as_either_token_is(bool firstCancelled, bool secondCancelled, int cancelLater, bool expected)
    {
        using var first = new CancellationTokenSource();
        using var second = new CancellationTokenSource();
        if (firstCancelled)
        {
            first.Cancel();
        }
        if (secondCancelled)
        {
            second.Cancel();
        }

        using var unified = first.Token.Unify(second.Token);
        if (cancelLater == 1)
        {
            first.Cancel();
        }
        else if (cancelLater == 2)
        {
            second.Cancel();
        }

        Assert.Equal(expected, unified.Token.IsCancellationRequested);
    }

    [Fact]
    public void A_token_that_can_never_be_cancelled_adds_nothing()
    {
        using var source = new CancellationTokenSource();
        using var unified = CancellationToken.None.Unify(source.Token);
        Assert.False(unified.Token.IsCancellationRequested);
        source.Cancel();
        Assert.True(unified.Token.IsCancellationRequested);
    }

    [Fact]
    public void A_disposed_unified_source_is_let_go_by_the_long_lived_tokens_it_listened_to()
    {
        using var first = new CancellationTokenSource();
        using var second = new CancellationTokenSource();
        // Both sources outlive the collection below, so a registration left on either token would
        // keep the unified source reachable and fail the test.
        var unified = UnifyAndDispose(first.Token, second.Token);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second pass frees objects that the first one only queued for finalization.
        GC.Collect();

        Assert.False(unified.IsAlive);

        // Without inlining, the strong reference ends with this method's frame; inlined, it could
        // linger in the caller and keep the source alive.
        [MethodImpl(MethodImplOptions.NoInlining)]
        static WeakReference UnifyAndDispose(CancellationToken a, CancellationToken b)
        {
            using var source = a.Unify(b);
            return new WeakReference(source);
        }
    }

    [Fact]
    public void Random_picks_every_element_from_the_hosts_generator_and_refuses_empty_or_missing_arrays()
    {
        string[] Draw(int seed)
        {
            // Each call builds a new host, so the same seed starts its sequence afresh.
            using var headless = new HeadlessHost(new HostOptions { RandomSeed = seed });
            return headless.Host.Invoke(() => Enumerable.Range(0, 200).Select(_ => new[] { "a", "b", "c" }.Random()).ToArray());
        }

        var draws = Draw(7);
        // The 200 draws make a missed element all but impossible, and the fixed seed makes the
        // result repeatable.
        Assert.Equal(["a", "b", "c"], draws.Distinct().Order());
        Assert.Equal(draws, Draw(7));
        Assert.NotEqual(draws, Draw(8));

        using var host = new HeadlessHost();
        Assert.Equal(42, host.Host.Invoke(() => new[] { 42 }.Random()));
        // The whole message is compared, so the exception has to be made without a parameter name,
        // which .NET would append.
        Assert.Equal("Source array can not be empty", Assert.Throws<ArgumentException>(() => host.Host.Invoke(() => Array.Empty<int>().Random())).Message);
        // The cast gives the null an element type. Calling an extension method on null doesn't
        // throw by itself, so the helper's own check is reached.
        Assert.Equal("Source array can not be null", Assert.Throws<ArgumentException>(() => host.Host.Invoke(() => ((int[])null!).Random())).Message);
    }
}
