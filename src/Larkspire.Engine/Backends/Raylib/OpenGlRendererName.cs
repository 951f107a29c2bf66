using System.Runtime.InteropServices;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>The name the OpenGL driver gives itself, where it can be asked (Linux, on the thread of the window's context).</summary>
internal static partial class OpenGlRendererName
{
    private const uint KRenderer = 0x1F01;

    public static string? Read()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var name = GetString(KRenderer);
            return name == 0 ? null : Marshal.PtrToStringUTF8(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether the name is one of Mesa's software rasterisers.</summary>
    public static bool IsSoftware(string? name) =>
        name is not null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);
}
