namespace Larkspire.ContentTool.Tests;

/// <summary>A test that reads the real books in ../shared/content-sources/bookdash; skipped when they are absent.</summary>
public sealed class SharedBooksFactAttribute : FactAttribute
{
    public SharedBooksFactAttribute()
    {
        if (!Directory.Exists(TestPaths.BookDash))
        {
            Skip = $"the shared books are not at {TestPaths.BookDash} (../shared/content-sources/bookdash beside the repository)";
        }
    }
}
