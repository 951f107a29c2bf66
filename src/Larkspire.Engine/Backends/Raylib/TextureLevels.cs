using System.Runtime.InteropServices;
using Larkspire.Engine.Core;
using Raylib_cs;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// Writes new pixels into every level of a texture that already exists, through OpenGL itself (Raylib updates
/// the first level only). Where the system's OpenGL library or its entry cannot be found, nothing is written
/// and the caller makes a new texture instead.
/// </summary>
internal static unsafe partial class TextureLevels
{
    private const uint KTexture2D = 0x0DE1;
    private const uint KRgba = 0x1908;
    private const uint KUnsignedByte = 0x1401;

    private static bool _unavailable;

    /// <summary>Replaces the <paramref name="mipmapCount"/> levels of <paramref name="texture"/>, packed one after another in <paramref name="rgba"/>; false when it cannot.</summary>
    public static bool Replace(Texture2D texture, ReadOnlySpan<byte> rgba, int mipmapCount)
    {
        if (_unavailable || texture.Id == 0)
        {
            return false;
        }

        Rlgl.EnableTexture(texture.Id);
        try
        {
            fixed (byte* pixels = rgba)
            {
                var (width, height, offset) = (texture.Width, texture.Height, 0L);
                for (var level = 0; level < mipmapCount; level++)
                {
                    SubImage(level, width, height, pixels + offset);
                    offset += (long)width * height * 4;
                    (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
                }
            }

            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            Log.Info($"Textures are not reused: {e.Message}");
            return false;
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }

    private static void SubImage(int level, int width, int height, byte* pixels)
    {
        if (OperatingSystem.IsWindows())
        {
            WindowsSubImage(KTexture2D, level, 0, 0, width, height, KRgba, KUnsignedByte, pixels);
        }
        else if (OperatingSystem.IsMacOS())
        {
            MacSubImage(KTexture2D, level, 0, 0, width, height, KRgba, KUnsignedByte, pixels);
        }
        else
        {
            LinuxSubImage(KTexture2D, level, 0, 0, width, height, KRgba, KUnsignedByte, pixels);
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static partial void LinuxSubImage(uint target, int level, int x, int y, int width, int height, uint format, uint type, byte* pixels);

    [LibraryImport("opengl32.dll", EntryPoint = "glTexSubImage2D")]
    private static partial void WindowsSubImage(uint target, int level, int x, int y, int width, int height, uint format, uint type, byte* pixels);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glTexSubImage2D")]
    private static partial void MacSubImage(uint target, int level, int x, int y, int width, int height, uint format, uint type, byte* pixels);
}
