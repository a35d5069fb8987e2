using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Malletra.Engine.Raylib;

/// <summary>
/// Anti-aliased round shapes rendered once into small white textures, to be tinted and drawn as
/// one quad each: smooth edges without multisampling, and a glow's layers in one draw. Sizes are
/// kept to a quarter pixel; a texture's centre is its middle, one pixel of margin around the shape.
/// </summary>
/// <remarks>
/// A shape that grows (the goal's ring) makes a new size every frame, some of them hundreds of
/// pixels across, so the cache holds no more than <see cref="BudgetBytes"/> of pixels: past that
/// the sprites unused the longest go, and those drawn every frame stay.
/// </remarks>
internal sealed class SpriteCache : IDisposable
{
    /// <summary>The least the cache's pixels may take, many times what a match draws in a frame.</summary>
    public const long LeastBudgetBytes = 2L * 1024 * 1024;

    // Many small sizes (a resize, a fade) are worth bounding too.
    private const int Capacity = 256;
    private const float OpacitySteps = 32f;

    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly ISpriteTextures _textures;
    private byte[] _pixels = [];
    private long _uses;

    public SpriteCache(ISpriteTextures textures)
    {
        _textures = textures;
    }

    /// <summary>What the textures held may take; a smaller budget takes effect at the next new sprite.</summary>
    public long BudgetBytes { get; set; } = LeastBudgetBytes;

    public int Count => _entries.Count;

    /// <summary>The pixels of the textures held now.</summary>
    public long HeldBytes { get; private set; }

    /// <summary>How many sprites were rendered, each time one was not held.</summary>
    public int Renders { get; private set; }

    /// <summary>A filled disc.</summary>
    public Texture2D Disc(float radius) => Get(new Key(Shape.Disc, Quarter(radius), 0, 0, 0));

    /// <summary>A ring between two radii.</summary>
    public Texture2D Ring(float inner, float outer) => Get(new Key(Shape.Ring, Quarter(inner), Quarter(outer), 0, 0));

    /// <summary>A circle's outline, <paramref name="thickness"/> wide and centred on its radius.</summary>
    public Texture2D Outline(float radius, float thickness) => Ring(MathF.Max(0f, radius - thickness / 2f), radius + thickness / 2f);

    /// <summary>
    /// A stack of translucent discs of one colour of the given opacity, as the engine's halo draws
    /// them. Layers do not add up linearly, so the opacity is part of the sprite, kept to 1/32:
    /// a halo that fades goes through no more than 32 sprites.
    /// </summary>
    public Texture2D Halo(float radius, float reach, int layers, float alpha) =>
        Get(new Key(Shape.Halo, Quarter(radius), Quarter(reach), layers, (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * OpacitySteps)));

    /// <summary>A disc fading from opaque at its centre to clear at its edge.</summary>
    public Texture2D Soft(float radius) => Get(new Key(Shape.Soft, Quarter(radius), 0, 0, 0));

    /// <summary>
    /// The budget for a window of that size: sprites grow with the window, and the largest, a
    /// goal's ring, reaches across a good part of it, so half the window's own pixels, and never
    /// less than <see cref="LeastBudgetBytes"/>.
    /// </summary>
    public static long BudgetFor(int width, int height) => Math.Max(LeastBudgetBytes, 2L * width * height);

    /// <summary>The texture size for a shape reaching <paramref name="outer"/> pixels from its centre: even, with a pixel to spare.</summary>
    public static int SizeFor(float outer) => 2 * (int)MathF.Ceiling(outer + 1f);

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            _textures.Release(entry.Texture);
        }
        _entries.Clear();
        HeldBytes = 0;
    }

    private static int Quarter(float pixels) => (int)MathF.Round(MathF.Max(0f, pixels) * 4f);

    private Texture2D Get(Key key)
    {
        _uses++;
        ref var held = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, key);
        if (!Unsafe.IsNullRef(ref held))
        {
            held.LastUse = _uses;
            return held.Texture;
        }
        int size = SizeFor(Outer(key));
        long bytes = 4L * size * size;
        while (_entries.Count > 0 && (_entries.Count >= Capacity || HeldBytes + bytes > BudgetBytes))
        {
            EvictLeastRecent();
        }
        var texture = _textures.Upload(Render(key, size), size);
        _entries[key] = new Entry { Texture = texture, Bytes = bytes, LastUse = _uses };
        HeldBytes += bytes;
        Renders++;
        return texture;
    }

    private void EvictLeastRecent()
    {
        Key oldest = default;
        long oldestUse = long.MaxValue;
        foreach (var (key, entry) in _entries)
        {
            if (entry.LastUse < oldestUse)
            {
                (oldest, oldestUse) = (key, entry.LastUse);
            }
        }
        _entries.Remove(oldest, out var gone);
        _textures.Release(gone.Texture);
        HeldBytes -= gone.Bytes;
    }

    private static float Outer(Key key) => key.Shape switch
    {
        Shape.Ring => key.B / 4f,
        Shape.Halo => (key.A + key.B) / 4f,
        _ => key.A / 4f,
    };

    /// <summary>The sprite's pixels, in a buffer kept from one sprite to the next: the texture takes a copy.</summary>
    private ReadOnlySpan<byte> Render(Key key, int size)
    {
        int length = size * size * 4;
        if (_pixels.Length < length)
        {
            _pixels = new byte[length];
        }
        var pixels = _pixels.AsSpan(0, length);
        float a = key.A / 4f;
        float b = key.B / 4f;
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
        return pixels;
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

    private struct Entry
    {
        public Texture2D Texture;
        public long Bytes;
        public long LastUse;
    }
}
