namespace Malletra.Engine.Tasks;

/// <summary>An engine service that takes part in the frame: physics, drawing and the like.</summary>
public interface IFrameSystem
{
    /// <summary>After the components' step hooks of one fixed step.</summary>
    void FixedStep(float deltaTime);

    /// <summary>In the draw phase, after every update of the frame.</summary>
    void Draw();
}
