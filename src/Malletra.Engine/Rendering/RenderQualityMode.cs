namespace Malletra.Engine.Rendering;

/// <summary>The player's choice of quality: chosen by the game from how the frames keep up, or held at one level.</summary>
public enum RenderQualityMode
{
    Auto,
    High,
    Low,
}
