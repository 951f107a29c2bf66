/*
 * Reads the app's version from assembly metadata and the system's description from the runtime.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Larkspire.Engine.Platform;

public static class AppInfo
{
    /// <summary>
    /// Cuts off build metadata, so "1.4.2+abc" gives "1.4.2".
    /// </summary>
    public static string Version { get; } =
        (Assembly.GetEntryAssembly() ?? typeof(AppInfo).Assembly).GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "1.0.0";

    public static string OperatingSystem => RuntimeInformation.OSDescription;
}
