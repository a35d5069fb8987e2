using System.Runtime.InteropServices;

namespace Malletra.Engine.Raylib;

/// <summary>
/// rlgl's framebuffer blit as raylib 5.5 exports it, nine arguments handed to glBlitFramebuffer
/// as they are (corners, though rlgl names them sizes): the C# binding declares it without any,
/// from an older rlgl.
/// </summary>
internal static partial class NativeBlit
{
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int sourceX0, int sourceY0, int sourceX1, int sourceY1, int targetX0, int targetY0, int targetX1, int targetY1, int bufferMask);
}
