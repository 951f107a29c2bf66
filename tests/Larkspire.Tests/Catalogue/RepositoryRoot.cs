/*
 * Locates the repository by climbing from a starting folder through its parents until one holds
 * Larkspire.slnx; the result is found once and kept in Path.
 */
using System.Runtime.CompilerServices;

namespace Larkspire.Tests.Catalogue;

/// <summary>Finds files of the repository, from the test's output folder or, when that is elsewhere, from this source file.</summary>
internal static class RepositoryRoot
{
    public static string Path { get; } = Find();

    public static string Fixture(string name) => System.IO.Path.Combine(Path, "tests", "Larkspire.Tests", "Catalogue", "Fixtures", name);

    /// <summary>
    /// The compiler fills in sourceFile with this file's path, because the initialiser of Path
    /// calls Find without an argument. It is used only when the climb from the output folder finds
    /// nothing.
    /// </summary>
    private static string Find([CallerFilePath] string sourceFile = "") =>
        Above(AppContext.BaseDirectory)
        ?? Above(System.IO.Path.GetDirectoryName(sourceFile))
        ?? throw new InvalidOperationException("The repository root (the folder of Larkspire.slnx) was not found");

    private static string? Above(string? start)
    {
        for (var dir = start is null ? null : new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Larkspire.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
