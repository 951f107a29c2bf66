/*
 * Pulls the JSON blocks out of the content pack documentation and reads them with the same reader
 * that loads packs. Each test picks its block by a field name found in it, and Single fails if no
 * block or more than one contains that name.
 */
using System.Text.RegularExpressions;
using Larkspire.ContentPack;

namespace Larkspire.Tests.Catalogue;

/// <summary>The examples that content authors copy from the format's documentation must load.</summary>
public sealed partial class PackDocumentationTests
{
    private static readonly string[] Examples = [.. JsonBlock()
        .Matches(File.ReadAllText(Path.Combine(RepositoryRoot.Path, "docs", "content-pack.md")))
        .Select(m => m.Groups[1].Value)];

    [Fact]
    public void The_catalogue_example_reads_without_problems()
    {
        var result = PackReader.ParseCatalogue(Examples.Single(e => e.Contains("\"entries\"", StringComparison.Ordinal)));

        Assert.Empty(result.Problems);
        Assert.Equal(3, result.Value!.Entries.Count);
    }

    [Fact]
    public void The_book_example_reads_without_problems()
    {
        var result = PackReader.ReadBook(Examples.Single(e => e.Contains("\"bookId\"", StringComparison.Ordinal)));

        Assert.Empty(result.Problems);
        Assert.Equal("abcen", result.Value!.Id);
    }

    [Fact]
    public void The_repository_settings_example_reads()
    {
        var result = PackReader.ReadBookRepository(Examples.Single(e => e.Contains("\"dataObjectLabel\"", StringComparison.Ordinal)));

        Assert.Equal(PackFormat.BooksLabel, result.Value!.DataObjectLabel);
    }

    /// <summary>
    /// Singleline lets the dot cross line ends, and the lazy group stops at the first closing
    /// fence, so each block is matched on its own. The opening fence must be followed directly by a
    /// line feed.
    /// </summary>
    [GeneratedRegex("```json\\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex JsonBlock();
}
