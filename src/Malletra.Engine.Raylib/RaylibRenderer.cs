using System.Numerics;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Rendering;
using static Malletra.Engine.Raylib.RaylibConversions;
using static Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Malletra.Engine.Raylib;

/// <summary>The engine's drawing calls on Raylib, with a scalable system font for text.</summary>
internal sealed unsafe class RaylibRenderer : IRenderer2D, IDisposable
{
    // Glyphs are rasterised once at this size and scaled; large enough for the biggest announcement.
    private const int FontBaseSize = 96;

    private readonly NativeTextCache _text = new();
    private readonly Dictionary<(string, float), Vector2> _measured = new();
    private RlFont _font;
    private bool _ownsFont;
    // Raylib's built-in glyphs have no side bearings: it spaces them a tenth of the size apart itself.
    private readonly float _spacingPerSize;

    /// <param name="fontPath">A font file to use instead of the system's; null asks the system.</param>
    public RaylibRenderer(DebugLog log, string? fontPath = null)
    {
        string? path = fontPath ?? SystemFont.Find();
        // Latin-1 at least, so names and symbols beyond ASCII draw too.
        var codepoints = Enumerable.Range(32, 224).ToArray();
        if (path is not null && FontFile.Read(path, FontBaseSize, codepoints) is { } data)
        {
            // The type only tells raylib to read TrueType, which is all FontFile lets through.
            _font = LoadFontFromMemory(".ttf", data, FontBaseSize, codepoints, codepoints.Length);
            // Font data raylib cannot parse comes back as its own default font, not as an empty one.
            _ownsFont = _font.Texture.Id != 0 && _font.Texture.Id != GetFontDefault().Texture.Id && _font.GlyphCount > 0;
            if (_ownsFont)
            {
                SetTextureFilter(_font.Texture, Raylib_cs.TextureFilter.Bilinear);
            }
        }
        if (!_ownsFont)
        {
            log.Write(path is null ? "No system font found: using the built-in font." : $"The font {path} could not be read: using the built-in font.");
            _font = GetFontDefault();
            _spacingPerSize = 0.1f;
        }
    }

    /// <summary>The font text is drawn with, for drawing the same text without the renderer.</summary>
    internal RlFont Font => _font;

    public void FillRect(RectF rect, Color color) => DrawRectangleRec(ToRaylib(rect), ToRaylib(color));

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        DrawRectangleRounded(ToRaylib(rect), Roundness(rect, radius), 12, ToRaylib(color));
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
        DrawRectangleRoundedLinesEx(ToRaylib(rect), Roundness(rect, radius), 12, thickness, ToRaylib(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color) => DrawCircleV(center, radius, ToRaylib(color));

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        DrawRing(center, MathF.Max(0f, radius - thickness / 2f), radius + thickness / 2f, 0f, 360f, 64, ToRaylib(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => DrawLineEx(from, to, thickness, ToRaylib(color));

    public void DrawText(string text, Vector2 pivot, Vector2 origin, float size, float rotation, Color color)
    {
        DrawTextPro(_font, _text.Get(text), pivot, -origin, rotation, size, size * _spacingPerSize, ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float size)
    {
        if (_measured.TryGetValue((text, size), out var measured))
        {
            return measured;
        }
        if (_measured.Count > 4096)
        {
            _measured.Clear();
        }
        measured = MeasureTextEx(_font, _text.Get(text), size, size * _spacingPerSize);
        _measured[(text, size)] = measured;
        return measured;
    }

    public void Dispose()
    {
        _text.Dispose();
        if (_ownsFont)
        {
            UnloadFont(_font);
            _ownsFont = false;
        }
    }
}
