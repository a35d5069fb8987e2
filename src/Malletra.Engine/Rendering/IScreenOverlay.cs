namespace Malletra.Engine.Rendering;

/// <summary>What is drawn over every camera in screen space: the UI, which sits above rendering.</summary>
public interface IScreenOverlay
{
    void Draw(IRenderer2D renderer);
}
