using System.Runtime.CompilerServices;
using Malletra.Match;
using Malletra.Tests.Flow;

namespace Malletra.Tests.Soak;

/// <summary>The moves a long session repeats, each ending where nothing is left to wait for: the settled menu, steady play, or the end popup.</summary>
internal static class GameCycles
{
    public const string Mode = "FIRST TO";
    public const string Points = "2";

    /// <summary>Above this, the heap grew between two readings at the same point of a cycle.</summary>
    public const long ByteTolerance = 8 * 1024;

    /// <summary>From the settled menu to a match in steady play: opening over, board faded.</summary>
    public static void StartAndPlay(this GameFixture game)
    {
        game.StartMatch(Mode, Points);
        game.UntilPlay();
    }

    public static void UntilPlay(this GameFixture game)
    {
        Assert.True(game.Headless.RunUntil(() => game.Match is { Referee: not null }, 10, GameFixture.Frame));
        game.Run(1.5);
    }

    /// <summary>From steady play: one goal, then the goal sequence up to the next release.</summary>
    public static void Goal(this GameFixture game, Player scorer)
    {
        game.Shoot(scorer);
        game.Run(8);
    }

    /// <summary>From steady play at 0–0 to the end popup.</summary>
    public static void PlayToPopup(this GameFixture game)
    {
        game.Goal(Player.RightPlayer);
        game.Shoot(Player.RightPlayer);
        Assert.True(game.Headless.RunUntil(() => IsPopupUp(game), 5, GameFixture.Frame));
    }

    public static void Restart(this GameFixture game)
    {
        var old = game.Match;
        game.Press("Restart", 1.5);
        Assert.NotSame(old, game.Match);
        game.UntilPlay();
    }

    public static void LeaveByPopup(this GameFixture game)
    {
        game.Press("Leave", 1.5);
        AssertInMenu(game);
    }

    public static void LeaveByEscape(this GameFixture game)
    {
        game.Back(1.5);
        AssertInMenu(game);
    }

    /// <summary>No unhandled error since the host started; the recent lines say what went wrong.</summary>
    public static void AssertNoErrors(this GameFixture game) =>
        Assert.True(game.Host.Log.ErrorCount == 0, string.Join("\n", game.Host.Log.Lines));

    /// <summary>The manager of the scene up now, held weakly; not inlined, so no stack slot of the caller keeps it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static WeakReference WeakManager(GameFixture game) => new(game.Match ?? (object?)game.Menu);

    public static bool IsStillReachable(WeakReference reference)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return reference.IsAlive;
    }

    /// <summary>The heap after a full collection.</summary>
    public static long LiveBytes() => GC.GetTotalMemory(forceFullCollection: true);

    /// <summary>
    /// Three heap readings at the same point of a cycle, evenly spaced: a leak grows both spans, while
    /// the runtime's own one-off growth (its caches, the test runner) lands in one span only.
    /// </summary>
    public static void AssertNoSteadyGrowth(long first, long middle, long last) =>
        Assert.True(Math.Min(middle - first, last - middle) <= ByteTolerance, $"the heap grew by {middle - first} then by {last - middle} bytes");

    private static bool IsPopupUp(GameFixture game) =>
        game.MatchScene?.FindObject("Popup") is { ActiveSelf: true };

    private static void AssertInMenu(GameFixture game)
    {
        Assert.Null(game.MatchScene);
        Assert.True(game.Find("Main Screen").ActiveSelf);
    }
}
