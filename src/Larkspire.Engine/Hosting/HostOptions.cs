namespace Larkspire.Engine.Hosting;

/// <summary>How the app was asked to run: the host's options and the values of the app's own.</summary>
public sealed record HostOptions
{
    public const int KDefaultWidth = 1280;
    public const int KDefaultHeight = 800;

    public static readonly IReadOnlyList<string> OrientationNames = Platform.ScreenOrientationExtensions.Names;

    public static HostOptions Default { get; } = new();

    public bool Headless { get; init; }

    public string? ScriptPath { get; init; }

    public string? DataDirectory { get; init; }

    /// <summary>One of <see cref="OrientationNames"/>, or null to follow the window's shape.</summary>
    public string? Orientation { get; init; }

    public int Width { get; init; } = KDefaultWidth;

    public int Height { get; init; } = KDefaultHeight;

    public bool ShowHelp { get; init; }

    /// <summary>The app's options that were given, by name without dashes; flags have a null value.</summary>
    public IReadOnlyDictionary<string, string?> AppValues { get; init; } = new Dictionary<string, string?>();

    public bool Has(string appOption) => AppValues.ContainsKey(appOption);

    public string? Get(string appOption) => AppValues.GetValueOrDefault(appOption);
}
