namespace Malletra.Engine.Rendering;

/// <summary>How much the frame spends on looks: glows lose layers as the level drops.</summary>
public enum RenderQuality
{
    Low,
    Medium,
    High,
}
