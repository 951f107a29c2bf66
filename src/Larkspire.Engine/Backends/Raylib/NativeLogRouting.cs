using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Larkspire.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// Keeps the console quiet on a normal run: Raylib's own messages go to the log at debug level (its warnings and
/// errors at warning level, in the log file only), and the sound library's complaints when there is no sound
/// card are dropped; the app says in its own words what it could not open.
/// </summary>
internal static unsafe partial class NativeLogRouting
{
    private static int _installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1)
        {
            return;
        }

        RL.SetTraceLogCallback(&FromRaylib);
        if (OperatingSystem.IsLinux())
        {
            try
            {
                _ = snd_lib_error_set_handler(&FromAlsa);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No sound library on this machine: nothing will complain.
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FromRaylib(int level, sbyte* text, sbyte* args)
    {
        var message = Format(text, args);
        var raylibLevel = (Raylib_cs.TraceLogLevel)level;
        Log.Debug((raylibLevel >= Raylib_cs.TraceLogLevel.Warning ? "raylib warning: " : "raylib: ") + message);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FromAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null)
        {
            return "";
        }

        if (OperatingSystem.IsLinux())
        {
            try
            {
                var buffer = stackalloc byte[512];
                var written = vsnprintf(buffer, 512, format, args);
                if (written >= 0)
                {
                    return Marshal.PtrToStringUTF8((nint)buffer, Math.Min(written, 511)) ?? "";
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }

        return Marshal.PtrToStringUTF8((nint)format) ?? "";
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
