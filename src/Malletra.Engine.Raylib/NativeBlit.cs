using System.Runtime.InteropServices;

namespace Malletra.Engine.Raylib;

/// <summary>
/// rlgl's framebuffer blit as raylib 5.5 exports it, nine arguments: the C# binding declares it
/// without any, from an older rlgl.
/// </summary>
internal static partial class NativeBlit
{
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int sourceX, int sourceY, int sourceWidth, int sourceHeight, int targetX, int targetY, int targetWidth, int targetHeight, int bufferMask);
}
