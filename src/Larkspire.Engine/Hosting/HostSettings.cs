using Larkspire.Engine.Hosting.Fonts;
using Larkspire.Engine.Platform;

namespace Larkspire.Engine.Hosting;

/// <summary>
/// What the app tells the host about itself before anything opens: the window's title, where its data folder
/// lives and which typeface its text uses. The engine has no defaults of its own for these.
/// </summary>
public sealed record HostSettings
{
    public required string Title { get; init; }

    public required DataFolderNames DataFolder { get; init; }

    /// <summary>The typeface's files; null measures and draws text with stand-in metrics.</summary>
    public FontFiles? Fonts { get; init; }
}
