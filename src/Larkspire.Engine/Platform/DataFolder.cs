using Larkspire.Engine.Core;

namespace Larkspire.Engine.Platform;

/// <summary>
/// The folder where the app keeps what it writes: profiles, preferences, the log, downloaded packs.
/// <c>--data-dir DIR</c> wins over the app's environment variable, which wins over the desktop's own place
/// (for an app folder named NAME): <c>$XDG_DATA_HOME/NAME</c> (else <c>~/.local/share/NAME</c>) on Linux,
/// <c>%LOCALAPPDATA%\NAME</c> on Windows and <c>~/Library/Application Support/NAME</c> on macOS.
/// </summary>
public sealed class DataFolder
{
    /// <summary>A log that has grown past this many bytes is set aside as the previous log when the app starts.</summary>
    public const long KMaxLogBytes = 1 << 20;

    private readonly string _logFileName;

    private DataFolder(string path, string logFileName)
    {
        Path = path;
        _logFileName = logFileName;
    }

    public string Path { get; }

    public string LogFilePath => System.IO.Path.Combine(Path, _logFileName);

    /// <summary>
    /// Picks the folder. <paramref name="commandLineFolder"/> is the value of <c>--data-dir</c>, if any;
    /// <paramref name="environment"/> reads environment variables (the process's own when null).
    /// </summary>
    public static DataFolder Resolve(string? commandLineFolder, DataFolderNames names, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var fromEnvironment = names.EnvironmentVariable is { } variable ? NonEmpty(environment(variable)) : null;
        var chosen = NonEmpty(commandLineFolder) ?? fromEnvironment ?? DefaultPath(Desktop.Current, names.FolderName, environment);
        return new DataFolder(System.IO.Path.GetFullPath(chosen), names.LogFileName);
    }

    /// <summary>Creates the folder when it is missing; false, with a logged error, when it cannot be made.</summary>
    public bool Ensure()
    {
        try
        {
            Directory.CreateDirectory(Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot create the data folder {Path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Makes <paramref name="logger"/> also write to the log file here, setting an overgrown log aside first.</summary>
    public void OpenLog(Logger logger)
    {
        if (!Ensure())
        {
            return;
        }

        try
        {
            var log = new FileInfo(LogFilePath);
            if (log.Exists && log.Length > KMaxLogBytes)
            {
                log.MoveTo(LogFilePath + ".1", overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.Write(LogLevel.Warning, $"Cannot set the old log {LogFilePath} aside: {e.Message}");
        }

        logger.OpenFile(LogFilePath);
    }

    public override string ToString() => Path;

    internal static string DefaultPath(DesktopKind desktop, string folderName, Func<string, string?> environment)
    {
        var home = NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return desktop switch
        {
            DesktopKind.Windows => System.IO.Path.Combine(
                NonEmpty(environment("LOCALAPPDATA")) ?? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
                folderName),
            DesktopKind.MacOS => System.IO.Path.Combine(home, "Library", "Application Support", folderName),
            _ => System.IO.Path.Combine(
                NonEmpty(environment("XDG_DATA_HOME")) is { } xdg && System.IO.Path.IsPathRooted(xdg) ? xdg : System.IO.Path.Combine(home, ".local", "share"),
                folderName),
        };
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;}
