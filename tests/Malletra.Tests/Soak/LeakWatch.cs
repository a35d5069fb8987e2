using Malletra.Tests.Flow;

namespace Malletra.Tests.Soak;

/// <summary>
/// Reads a game at the same point of every cycle of a long session and checks at the end that
/// nothing piled up: the counts equal those of an early cycle, a manager of that cycle has been
/// collected, and the heap has not kept growing.
/// </summary>
internal sealed class LeakWatch
{
    // Early cycles still fill pools and the log; after these a cycle must end where the previous one did.
    private const int CountsSettledAfter = 5;
    private const int BytesSettledAfter = 20;

    private readonly GameFixture _game;
    private readonly int _cycles;
    private readonly long[] _bytes = new long[3];
    private LeakCounts _settled;
    private WeakReference? _early;

    public LeakWatch(GameFixture game, int cycles)
    {
        _game = game;
        _cycles = cycles;
    }

    public void AfterCycle(int cycle)
    {
        if (cycle == CountsSettledAfter)
        {
            _settled = LeakCounts.Of(_game.Host);
            _early = GameCycles.WeakManager(_game);
        }
        if (cycle == BytesSettledAfter)
        {
            _bytes[0] = GameCycles.LiveBytes();
        }
        if (cycle == (BytesSettledAfter + _cycles) / 2)
        {
            _bytes[1] = GameCycles.LiveBytes();
        }
    }

    public void AssertNothingGrew()
    {
        Assert.Equal(_settled, LeakCounts.Of(_game.Host));
        Assert.False(GameCycles.IsStillReachable(_early!), "a manager of a scene left long ago is still held");
        _bytes[2] = GameCycles.LiveBytes();
        GameCycles.AssertNoSteadyGrowth(_bytes[0], _bytes[1], _bytes[2]);
        _game.AssertNoErrors();
    }
}
