using System.Runtime.InteropServices;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>The one native call the binding declares without its arguments.</summary>
internal static partial class RaylibFramebufferCopy
{
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    internal static partial void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
