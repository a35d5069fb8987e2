using Malletra.Engine.Diagnostics;
using Malletra.Engine.Timing;

namespace Malletra.Engine.Tasks;

/// <summary>What code on a frame loop may reach of the host running it, without depending on the host.</summary>
public interface ILoopHost
{
    GameClock Time { get; }

    DebugLog Log { get; }

    Random Random { get; }
}
