/*
 * Scans the C# sources under src/Larkspire, with build folders left out and comments and strings
 * stripped, and requires that World.Current or World.CurrentOrNull is read in frame/Singleton.cs
 * and nowhere else.
 */
using System.Text.RegularExpressions;
using Larkspire.Tests.Catalogue;

namespace Larkspire.Tests.Layout;

public sealed partial class ServiceAccessTests
{
    [Fact]
    public void Only_the_singleton_base_reads_the_current_world()
    {
        var app = Path.Combine(RepositoryRoot.Path, "src", "Larkspire");
        var readers = Directory.GetFiles(app, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(app, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("bin/", StringComparison.Ordinal) && !f.StartsWith("obj/", StringComparison.Ordinal))
            .Where(f => CurrentWorld().IsMatch(FolderDependencies.WithoutCommentsAndStrings(File.ReadAllText(Path.Combine(app, f)))))
            .ToList();

        // Keeps the next check from passing on an empty list, as a broken pattern or search would
        // give.
        Assert.Contains("frame/Singleton.cs", readers);
        Assert.DoesNotContain(readers, f => f != "frame/Singleton.cs");
    }

    [GeneratedRegex(@"\bWorld\s*\.\s*Current(?:OrNull)?\b")]
    private static partial Regex CurrentWorld();
}
