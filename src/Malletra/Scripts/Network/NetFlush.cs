using Malletra.Engine.Hosting;
using Malletra.Engine.Tasks;

namespace Malletra.Network;

/// <summary>Sends what the frame queued, in its draw phase, after every update has had its say.</summary>
internal sealed class NetFlush(NetSession session) : IFrameSystem
{
    public void FixedStep(float deltaTime)
    {
    }

    public void Draw() => session.Flush();
}
