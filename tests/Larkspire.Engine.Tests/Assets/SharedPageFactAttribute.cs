namespace Larkspire.Engine.Tests.Assets;

/// <summary>A test that reads a real page picture from ../shared beside the repository; skipped when it is absent.</summary>
public sealed class SharedPageFactAttribute : FactAttribute
{
    public SharedPageFactAttribute()
    {
        if (!File.Exists(Page))
        {
            Skip = $"the shared picture books are not at {Page} (../shared/content-sources beside the repository)";
        }
    }

    public static string Page { get; } = Path.GetFullPath(Path.Combine(
        RepoRoot(), "..", "shared", "content-sources", "bookdash", "a-tiny-seed", "en", "images", "01.jpg"));

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Larkspire.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? AppContext.BaseDirectory;
    }
}
