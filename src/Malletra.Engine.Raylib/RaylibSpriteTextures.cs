using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Malletra.Engine.Raylib;

/// <summary>The sprite cache's textures on raylib: bilinear, clamped at their edges.</summary>
internal sealed unsafe class RaylibSpriteTextures : ISpriteTextures
{
    public Texture2D Upload(ReadOnlySpan<byte> rgba, int size)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = LoadTextureFromImage(image);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    public void Release(Texture2D texture)
    {
        // This frame's batch may still hold it: draw the batch before it goes.
        Rlgl.DrawRenderBatchActive();
        UnloadTexture(texture);
    }
}
