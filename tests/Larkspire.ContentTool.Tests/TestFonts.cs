using Larkspire.ContentTool.Typesetting;

namespace Larkspire.ContentTool.Tests;

/// <summary>The repository's Andika faces, loaded once for every test that typesets.</summary>
internal static class TestFonts
{
    private static readonly Lazy<AndikaFonts> Loaded = new(() => AndikaFonts.Load(Path.Combine(TestPaths.RepositoryRoot, "assets", "fonts")));

    public static AndikaFonts Andika => Loaded.Value;
}
