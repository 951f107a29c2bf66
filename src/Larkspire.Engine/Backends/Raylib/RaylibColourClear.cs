using System.Runtime.InteropServices;
using Raylib_cs;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// Clears the colour of what is being drawn into, and nothing else. Raylib's own clear also clears the depth
/// buffer, which nothing here uses (no drawing tests depth). Software OpenGL keeps depth and stencil in one
/// buffer, and clearing depth alone makes it read and write back every pixel of it to keep the stencil: at
/// 1920x1080 that took about 0.7 ms of each frame. Where the system's OpenGL library cannot be found, the clear
/// falls back to Raylib's.
/// </summary>
internal static unsafe class RaylibColourClear
{
    private const uint KColourBufferBit = 0x4000;

    private static readonly delegate* unmanaged<uint, void> GlClear = FindGlClear();

    public static void Clear(Color color)
    {
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        if (GlClear is not null)
        {
            GlClear(KColourBufferBit);
        }
        else
        {
            Rlgl.ClearScreenBuffers();
        }
    }

    /// <summary>
    /// The system library's glClear, which acts on the context current on this thread, Raylib's: it is part
    /// of OpenGL 1.0, so every platform's library exports it by name.
    /// </summary>
    private static delegate* unmanaged<uint, void> FindGlClear()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glClear", out var clear))
            {
                return (delegate* unmanaged<uint, void>)clear;
            }
        }

        Core.Log.Info("The system's OpenGL library was not found; each frame clears depth as well as colour");
        return null;
    }
}
