using System.Numerics;

namespace Malletra.Engine.Rendering;

/// <summary>A renderer that can keep a frame's static layer as a picture and draw it again.</summary>
public interface IStaticLayerSurface
{
    /// <summary>False when the kept picture no longer fits the screen, or was never drawn.</summary>
    bool IsCaptureCurrent { get; }

    /// <summary>From here until <see cref="EndCapture"/>, drawing goes into the picture, which starts empty.</summary>
    void BeginCapture();

    void EndCapture();

    /// <summary>
    /// Draws the kept picture over the whole screen, moved by <paramref name="offset"/> pixels
    /// (the camera shook, say); what it leaves uncovered has been filled already.
    /// </summary>
    void DrawCapture(Vector2 offset);
}
