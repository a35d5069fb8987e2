using Malletra.Engine.Hosting;

namespace Malletra.Engine.Physics;

/// <summary>The host's 2D physics world.</summary>
public sealed class PhysicsWorld : IFrameSystem
{
    internal PhysicsWorld(GameHost host)
    {
        Host = host;
    }

    public GameHost Host { get; }

    public void FixedStep(float deltaTime)
    {
    }

    public void Draw()
    {
    }
}
