using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Malletra.Engine.Raylib;

/// <summary>
/// Anti-aliased round shapes rendered once into small white textures, to be tinted and drawn as
/// one quad each: smooth edges without multisampling, and a glow's layers in one draw. Sizes are
/// kept to a quarter pixel; a texture's centre is its middle, one pixel of margin around the shape.
/// </summary>
internal sealed unsafe class SpriteCache : IDisposable
{
    // A resize makes new sizes; past this many the old ones go.
    private const int Capacity = 256;
    private const float OpacitySteps = 32f;

    private readonly Dictionary<Key, Texture2D> _textures = new();

    public int Count => _textures.Count;

    /// <summary>A filled disc.</summary>
    public Texture2D Disc(float radius) => Get(new Key(Shape.Disc, Quarter(radius), 0, 0, 0));

    /// <summary>A ring between two radii.</summary>
    public Texture2D Ring(float inner, float outer) => Get(new Key(Shape.Ring, Quarter(inner), Quarter(outer), 0, 0));

    /// <summary>
    /// A stack of translucent discs of one colour of the given opacity, as the engine's halo draws
    /// them. Layers do not add up linearly, so the opacity is part of the sprite, kept to 1/32:
    /// a halo that fades goes through no more than 32 sprites.
    /// </summary>
    public Texture2D Halo(float radius, float reach, int layers, float alpha) =>
        Get(new Key(Shape.Halo, Quarter(radius), Quarter(reach), layers, (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * OpacitySteps)));

    /// <summary>A disc fading from opaque at its centre to clear at its edge.</summary>
    public Texture2D Soft(float radius) => Get(new Key(Shape.Soft, Quarter(radius), 0, 0, 0));

    /// <summary>The texture size for a shape reaching <paramref name="outer"/> pixels from its centre: even, with a pixel to spare.</summary>
    public static int SizeFor(float outer) => 2 * (int)MathF.Ceiling(outer + 1f);

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            UnloadTexture(texture);
        }
        _textures.Clear();
    }

    private static int Quarter(float pixels) => (int)MathF.Round(MathF.Max(0f, pixels) * 4f);

    private Texture2D Get(Key key)
    {
        if (_textures.TryGetValue(key, out var texture))
        {
            return texture;
        }
        if (_textures.Count >= Capacity)
        {
            // This frame's batch may still hold some of them: draw it before they go.
            Rlgl.DrawRenderBatchActive();
            Dispose();
        }
        texture = Render(key);
        _textures[key] = texture;
        return texture;
    }

    private static Texture2D Render(Key key)
    {
        float a = key.A / 4f;
        float b = key.B / 4f;
        float outer = key.Shape switch
        {
            Shape.Ring => b,
            Shape.Halo => a + b,
            _ => a,
        };
        int size = SizeFor(outer);
        var pixels = new byte[size * size * 4];
        float middle = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - middle;
                float dy = y + 0.5f - middle;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = key.Shape switch
                {
                    Shape.Disc => Coverage(a - d),
                    Shape.Ring => MathF.Min(Coverage(b - d), Coverage(d - a)),
                    Shape.Halo => HaloAlpha(d, a, b, key.Layers, key.Alpha / OpacitySteps),
                    _ => a <= 0f ? 0f : MathF.Pow(Math.Clamp(1f - d / a, 0f, 1f), 2f),
                };
                int at = (y * size + x) * 4;
                pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
                pixels[at + 3] = (byte)(Math.Clamp(alpha, 0f, 1f) * 255f + 0.5f);
            }
        }
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = LoadTextureFromImage(image);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    /// <summary>How much of a pixel an edge <paramref name="inside"/> pixels past its centre covers.</summary>
    private static float Coverage(float inside) => Math.Clamp(inside + 0.5f, 0f, 1f);

    /// <summary>
    /// A halo's opacity <paramref name="d"/> pixels from its centre: the layers of the plain
    /// fallback, each faded in over its own width instead of ending on an edge, so the glow falls off
    /// smoothly with no rings and the same weight as the layers it stands for.
    /// </summary>
    internal static float HaloAlpha(float d, float radius, float reach, int layers, float alpha)
    {
        float width = MathF.Max(1f, reach / layers);
        float through = 1f;
        for (int i = layers; i >= 1; i--)
        {
            float layer = alpha * Rendering.IRenderer2D.HaloLayerOpacity(i, layers);
            through *= 1f - layer * Math.Clamp((radius + reach * i / layers - d) / width + 0.5f, 0f, 1f);
        }
        return 1f - through;
    }

    private enum Shape
    {
        Disc,
        Ring,
        Halo,
        Soft,
    }

    private readonly record struct Key(Shape Shape, int A, int B, int Layers, byte Alpha);
}
