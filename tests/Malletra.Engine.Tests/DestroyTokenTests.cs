/*
 * Checks that a component's destroy token is cancelled however the component comes to its end. A
 * small component records, from inside its destroy hook, whether its token was already cancelled,
 * and can throw there to show that a failing hook changes nothing about that. The main test reads
 * the token before the end and again afterwards, and watches a sibling to see that the tokens are
 * separate. The other tests cover components destroyed during scene building and ones never
 * attached.
 */
using Malletra.Engine.Hosting;
using Malletra.Engine.Objects;
using Malletra.Engine.Scenes;

namespace Malletra.Engine.Tests;

public class DestroyTokenTests
{
    /// <summary>Notes what its destroy hook saw of its own token, and can fail in that hook.</summary>
    private sealed class Keeper : Component
    {
        /// <summary>
        /// Stays null when the hook hasn't run, which is different from a hook that saw a live
        /// token.
        /// </summary>
        public bool? CancelledInHook { get; private set; }

        public bool FailInHook { get; init; }

        protected override void OnDestroy()
        {
            CancelledInHook = DestroyToken.IsCancellationRequested;
            if (FailInHook)
            {
                throw new InvalidOperationException("the hook failed");
            }
        }
    }

    public static TheoryData<string> Endings => new() { "object destroyed", "parent destroyed", "scene unloaded", "host disposed", "hook throws" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_token_is_cancelled_before_the_destroy_hook_and_stays_readable_afterwards(string ending)
    {
        // Not in a using statement, because one ending disposes the host halfway through. The call
        // at the end then disposes it a second time, which has to be harmless.
        var headless = new HeadlessHost();
        var host = headless.Host;
        Keeper? keeper = null;
        Keeper? sibling = null;
        host.Scenes.Define(new DelegateScene("Scenes/Keep", s =>
        {
            var parent = s.CreateObject("Parent");
            keeper = s.CreateObject("Keeper", parent).AddComponent(new Keeper { FailInHook = ending == "hook throws" });
            sibling = s.CreateObject("Sibling").AddComponent<Keeper>();
        }));
        var load = headless.Start(() => host.Scenes.LoadSceneAsync("Scenes/Keep"));
        // The load needs a frame to build the scene; only then are the two components set.
        headless.Step();
        // This copy is taken while the component lives, so the later checks cover both a token
        // handed out early and one read after the end.
        var token = keeper!.DestroyToken;
        Assert.False(token.IsCancellationRequested);
        Assert.NotEqual(token, sibling!.DestroyToken);

        switch (ending)
        {
            // Both are destroyed in the same way and differ only in whether the hook throws.
            case "object destroyed" or "hook throws":
                keeper.GameObject.Destroy();
                break;
            case "parent destroyed":
                keeper.Transform.Parent!.GameObject.Destroy();
                break;
            case "scene unloaded":
                headless.Start(() => host.Scenes.UnloadSceneAsync(load.Result));
                headless.Step();
                break;
            default:
                headless.Dispose();
                break;
        }

        // Also fails on null, so it proves that the hook ran as well as what it saw.
        Assert.True(keeper.CancelledInHook);
        Assert.True(token.IsCancellationRequested);
        // Read again after the source behind it is gone: still the cancelled token, no disposed source.
        var again = keeper.DestroyToken;
        Assert.True(again.IsCancellationRequested);
        using (var linked = CancellationTokenSource.CreateLinkedTokenSource(again, CancellationToken.None))
        {
            Assert.True(linked.IsCancellationRequested);
        }
        bool ranAtOnce = false;
        // Registering on a cancelled token runs the callback at once, inside the call.
        using (again.Register(() => ranAtOnce = true))
        {
            Assert.True(ranAtOnce);
        }
        // The hook's exception doesn't come out of Destroy but is logged as a single error.
        Assert.Equal(ending == "hook throws" ? 1 : 0, host.Log.ErrorCount);
        // Each component's token is its own: the other one lives on unless its scene went too.
        bool siblingGone = ending is "scene unloaded" or "host disposed";
        Assert.Equal(siblingGone, sibling.DestroyToken.IsCancellationRequested);
        headless.Dispose();
    }

    [Fact]
    public void A_component_destroyed_before_its_creation_hook_still_has_its_token_cancelled()
    {
        using var headless = new HeadlessHost();
        Keeper? keeper = null;
        headless.Host.Boot(new DelegateScene("S", s =>
        {
            keeper = s.CreateObject("Short Lived").AddComponent<Keeper>();
            // Destroyed while the scene is still being built, before the creation hook has had its
            // turn.
            keeper.GameObject.Destroy();
        }));

        Assert.True(keeper!.DestroyToken.IsCancellationRequested);
        // The destroy hook belongs to created components only.
        Assert.Null(keeper.CancelledInHook);
    }

    [Fact]
    public void An_unattached_component_has_a_live_token_of_its_own()
    {
        // These have no object and no host, so the token can't depend on either.
        var first = new Keeper();
        var second = new Keeper();

        Assert.False(first.DestroyToken.IsCancellationRequested);
        // Rules out an empty token, which would also read as not cancelled.
        Assert.True(first.DestroyToken.CanBeCanceled);
        Assert.NotEqual(first.DestroyToken, second.DestroyToken);
    }
}
