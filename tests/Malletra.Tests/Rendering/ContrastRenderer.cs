/*
 * Stands in for a drawing renderer so that a test can measure how readable texts are. Each fill
 * call stores a hit test with its colour; DrawText works out the text's middle on screen, runs
 * through the stored fills and adds its finding to Texts, whose colours the caller hands to
 * Contrast. Fills pile up until Clear, so whoever measures several frames must clear between them
 * or take a new renderer.
 */
using System.Numerics;
using Malletra.Engine.Rendering;

namespace Malletra.Tests.Rendering;

/// <summary>
/// Keeps a frame's filled shapes in drawing order and, for each text, the colour under the middle of
/// it: every fill drawn before the text that covers that point, blended in turn over black.
/// </summary>
internal sealed class ContrastRenderer : IRenderer2D
{
    private readonly NullRenderer _metrics = new();
    private readonly List<(Func<Vector2, bool> Covers, Color Color)> _fills = new();

    public List<(string Text, Color Color, Color Behind)> Texts { get; } = new();

    public void Clear()
    {
        _fills.Clear();
        Texts.Clear();
    }

    public void FillRect(RectF rect, Color color) => _fills.Add((p => rect.Contains(p), color));

    /// <summary>
    /// The radius is ignored, so a point in a cut-off corner counts as covered.
    /// </summary>
    public void FillRoundedRect(RectF rect, float radius, Color color) => _fills.Add((p => rect.Contains(p), color));

    /// <summary>
    /// Strokes and lines store nothing, so text over an outline is judged against the fills alone.
    /// </summary>
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
    }

    public void FillCircle(Vector2 center, float radius, Color color) => _fills.Add((p => Vector2.Distance(p, center) <= radius, color));

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
    }

    public void DrawText(string text, Vector2 pivot, Vector2 origin, float size, float rotation, Color color)
    {
        // The middle is relative to the pivot. A text 80 wide at size 20 with origin (-40, -10)
        // has its middle at (0, 0), so it stays on the pivot whatever the rotation.
        var middle = origin + new Vector2(MeasureText(text, size).X / 2f, size / 2f);
        float turn = rotation * MathF.PI / 180f;
        var at = pivot + new Vector2(middle.X * MathF.Cos(turn) - middle.Y * MathF.Sin(turn), middle.X * MathF.Sin(turn) + middle.Y * MathF.Cos(turn));
        var behind = new Color(0f, 0f, 0f, 1f);
        foreach (var (covers, fill) in _fills)
        {
            if (covers(at))
            {
                behind = Over(fill, behind);
            }
        }
        // The text's own colour is blended too, so a half-faded text is measured as it looks and
        // not at full strength.
        Texts.Add((text, Over(color, behind), behind));
    }

    public Vector2 MeasureText(string text, float size) => _metrics.MeasureText(text, size);

    /// <summary>The contrast ratio of two opaque colours, from 1 to 21.</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so the order of the arguments doesn't matter: white and
        // black give 1.05 / 0.05 = 21 either way.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static Color Over(Color top, Color under) =>
        new(top.R * top.A + under.R * (1f - top.A), top.G * top.A + under.G * (1f - top.A), top.B * top.A + under.B * (1f - top.A), 1f);

    private static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }
}
