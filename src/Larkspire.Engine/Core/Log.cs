namespace Larkspire.Engine.Core;

public enum LogLevel
{
    /// <summary>Detail for whoever reads the log file; never shown on the console.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The app's one logger. Messages go to the console (all but debug ones), to an optional log file and to a
/// bounded in-memory list that tests read.
/// </summary>
public sealed class Logger : IDisposable
{
    private const int KMaxEntries = 4096;
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];
    private StreamWriter? _file;

    public bool WriteToConsole { get; set; } = true;

    public event Action<LogEntry>? Logged;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return _entries.ToArray();
            }
        }
    }

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            lock (_gate)
            {
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Warning, $"Cannot open the log file {path}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            if (_entries.Count >= KMaxEntries)
            {
                _entries.RemoveRange(0, KMaxEntries / 4);
            }

            _entries.Add(entry);
            try
            {
                _file?.WriteLine($"[{level}] {message}");
            }
            catch (IOException)
            {
                // A full disk must not take the app down with its log.
            }
        }

        if (WriteToConsole && level != LogLevel.Debug)
        {
            var writer = level == LogLevel.Error ? Console.Error : Console.Out;
            writer.WriteLine($"[{level}] {message}");
        }

        Logged?.Invoke(entry);
    }

    public bool Contains(LogLevel level, string fragment) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

/// <summary>Entry point for log messages; writes to the logger of the world running on this thread.</summary>
public static class Log
{
    private static readonly Logger Fallback = new();

    [ThreadStatic]
    private static Logger? _current;

    public static Logger Current => _current ?? Fallback;

    internal static void Use(Logger? logger) => _current = logger;

    public static void Debug(string message) => Current.Write(LogLevel.Debug, message);

    public static void Info(string message) => Current.Write(LogLevel.Info, message);

    public static void Warning(string message) => Current.Write(LogLevel.Warning, message);

    public static void Error(string message) => Current.Write(LogLevel.Error, message);

    public static void Exception(Exception e) => Current.Write(LogLevel.Error, e.ToString());
}
