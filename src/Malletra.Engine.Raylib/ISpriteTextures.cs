using Raylib_cs;

namespace Malletra.Engine.Raylib;

/// <summary>Where the sprite cache puts its pictures: textures on the GPU in the window, counted ones in the tests.</summary>
internal interface ISpriteTextures
{
    /// <summary>A texture of <paramref name="size"/> × <paramref name="size"/> pixels from RGBA bytes.</summary>
    Texture2D Upload(ReadOnlySpan<byte> rgba, int size);

    /// <summary>Frees a texture that the frame's drawing so far may still use.</summary>
    void Release(Texture2D texture);
}
