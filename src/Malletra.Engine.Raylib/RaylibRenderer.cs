using System.Numerics;
using Malletra.Engine.Diagnostics;
using Malletra.Engine.Rendering;
using Raylib_cs;
using static Malletra.Engine.Raylib.RaylibConversions;
using static Raylib_cs.Raylib;
using Color = Malletra.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlRectangle = Raylib_cs.Rectangle;

namespace Malletra.Engine.Raylib;

/// <summary>
/// The engine's drawing calls on Raylib, with a scalable system font for text. Round shapes are
/// drawn from anti-aliased sprites, so the window needs no multisampling, and the static layer is
/// kept in a texture the size of the window.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer2D, IStaticLayerSurface, IDisposable
{
    // OpenGL's names, which rlgl passes on as they are.
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private readonly NativeTextCache _text = new();
    private readonly SpriteCache _sprites = new(new RaylibSpriteTextures());
    private RenderTexture2D _layer;
    private bool _capturing;
    private readonly Dictionary<(string, float), Vector2> _measured = new();
    private RlFont _font;
    private bool _ownsFont;
    // Raylib's built-in glyphs have no side bearings: it spaces them a tenth of the size apart itself.
    private readonly float _spacingPerSize;

    /// <param name="fontPath">A font file to use instead of the system's; null asks the system.</param>
    public RaylibRenderer(DebugLog log, string? fontPath = null)
        : this(log, FontAtlas.Make(fontPath))
    {
    }

    /// <param name="font">The font made ready beforehand, perhaps while the window opened; the renderer disposes it.</param>
    public RaylibRenderer(DebugLog log, FontAtlas font)
    {
        using (font)
        {
            if (font.Upload() is { } uploaded)
            {
                _font = uploaded;
                _ownsFont = true;
                SetTextureFilter(_font.Texture, Raylib_cs.TextureFilter.Bilinear);
            }
            else
            {
                log.Write(font.Path is null ? "No system font found: using the built-in font." : $"The font {font.Path} could not be read: using the built-in font.");
                _font = GetFontDefault();
                _spacingPerSize = 0.1f;
            }
        }
    }

    /// <summary>The font text is drawn with, for drawing the same text without the renderer.</summary>
    internal RlFont Font => _font;

    public void FillRect(RectF rect, Color color) => DrawRectangleRec(ToRaylib(rect), ToRaylib(color));

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        float r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f);
        var tint = ToRaylib(color);
        if (r < 0.5f)
        {
            DrawRectangleRec(ToRaylib(rect), tint);
            return;
        }
        // Four corners cut from one disc, and three bands between them that do not overlap, so translucent fills stay even.
        Corners(_sprites.Disc(r), rect, r, tint);
        DrawRectangleRec(new RlRectangle(rect.X + r, rect.Y, rect.Width - 2f * r, rect.Height), tint);
        DrawRectangleRec(new RlRectangle(rect.X, rect.Y + r, r, rect.Height - 2f * r), tint);
        DrawRectangleRec(new RlRectangle(rect.Right - r, rect.Y + r, r, rect.Height - 2f * r), tint);
    }

    /// <summary>The outline lies outside the rectangle, as raylib draws it: its inner edge is the rectangle's.</summary>
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color)
    {
        float r = MathF.Max(0f, MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f));
        float t = thickness;
        var tint = ToRaylib(color);
        Corners(_sprites.Ring(r, r + t), rect, r, tint);
        DrawRectangleRec(new RlRectangle(rect.X + r, rect.Y - t, rect.Width - 2f * r, t), tint);
        DrawRectangleRec(new RlRectangle(rect.X + r, rect.Bottom, rect.Width - 2f * r, t), tint);
        DrawRectangleRec(new RlRectangle(rect.X - t, rect.Y + r, t, rect.Height - 2f * r), tint);
        DrawRectangleRec(new RlRectangle(rect.Right, rect.Y + r, t, rect.Height - 2f * r), tint);
    }

    public void FillCircle(Vector2 center, float radius, Color color) => Sprite(_sprites.Disc(radius), center, ToRaylib(color));

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        Sprite(_sprites.Outline(radius, thickness), center, ToRaylib(color));
    }

    public void FillHalo(Vector2 center, float radius, float reach, int layers, Color color)
    {
        Sprite(_sprites.Halo(radius, reach, layers, color.A), center, ToRaylib(color.WithAlpha(1f)));
    }

    public void FillSoftCircle(Vector2 center, float radius, Color color) => Sprite(_sprites.Soft(radius), center, ToRaylib(color));

    public bool IsCaptureCurrent => _layer.Id != 0 && _layer.Texture.Width == GetScreenWidth() && _layer.Texture.Height == GetScreenHeight();

    public void BeginCapture()
    {
        if (!IsCaptureCurrent)
        {
            if (_layer.Id != 0)
            {
                UnloadRenderTexture(_layer);
            }
            _layer = LoadRenderTexture(GetScreenWidth(), GetScreenHeight());
            _sprites.BudgetBytes = SpriteCache.BudgetFor(GetScreenWidth(), GetScreenHeight());
        }
        // Without a texture the layer is drawn straight on the frame, every frame.
        _capturing = _layer.Id != 0;
        if (_capturing)
        {
            BeginTextureMode(_layer);
            ClearBackground(new RlColor(0, 0, 0, 0));
        }
    }

    public void EndCapture()
    {
        if (_capturing)
        {
            EndTextureMode();
            _capturing = false;
        }
    }

    public void DrawCapture(Vector2 offset)
    {
        if (_layer.Id == 0)
        {
            return;
        }
        // A straight copy of the picture's pixels: no blending (its alpha would let the clear show
        // through its glows), no shading, and the software rasteriser copies it row by row.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _layer.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        int width = _layer.Texture.Width, height = _layer.Texture.Height;
        // Whole pixels, and up in OpenGL is down on the screen; rlgl passes corners, not sizes.
        int dx = (int)MathF.Round(offset.X), dy = -(int)MathF.Round(offset.Y);
        NativeBlit.BlitFramebuffer(0, 0, width, height, dx, dy, dx + width, dy + height, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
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

    /// <summary>A sprite centred on <paramref name="center"/>, a texture pixel to a screen pixel.</summary>
    private static void Sprite(Texture2D texture, Vector2 center, RlColor tint)
    {
        float size = texture.Width;
        DrawTexturePro(texture, new RlRectangle(0, 0, size, size), new RlRectangle(center.X - size / 2f, center.Y - size / 2f, size, size), Vector2.Zero, 0f, tint);
    }

    /// <summary>The four quarters of a round sprite, centred on the corners' circles of radius <paramref name="r"/>.</summary>
    private static void Corners(Texture2D texture, RectF rect, float r, RlColor tint)
    {
        float half = texture.Width / 2f;
        float left = rect.X + r - half, top = rect.Y + r - half, right = rect.Right - r, bottom = rect.Bottom - r;
        DrawTexturePro(texture, new RlRectangle(0, 0, half, half), new RlRectangle(left, top, half, half), Vector2.Zero, 0f, tint);
        DrawTexturePro(texture, new RlRectangle(half, 0, half, half), new RlRectangle(right, top, half, half), Vector2.Zero, 0f, tint);
        DrawTexturePro(texture, new RlRectangle(0, half, half, half), new RlRectangle(left, bottom, half, half), Vector2.Zero, 0f, tint);
        DrawTexturePro(texture, new RlRectangle(half, half, half, half), new RlRectangle(right, bottom, half, half), Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        _text.Dispose();
        _sprites.Dispose();
        if (_layer.Id != 0)
        {
            UnloadRenderTexture(_layer);
            _layer = default;
        }
        if (_ownsFont)
        {
            UnloadFont(_font);
            _ownsFont = false;
        }
    }
}
