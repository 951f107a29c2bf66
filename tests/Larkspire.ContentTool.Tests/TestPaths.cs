using System.Reflection;

namespace Larkspire.ContentTool.Tests;

internal static class TestPaths
{
    public static string RepositoryRoot { get; } = typeof(TestPaths).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "RepositoryRoot").Value!;

    /// <summary>The real books beside the repository (../shared), which are never copied into it.</summary>
    public static string BookDash { get; } = Path.GetFullPath(Path.Combine(RepositoryRoot, "..", "shared", "content-sources", "bookdash"));
}
