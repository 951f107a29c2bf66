using Larkspire.ContentPack;

namespace Larkspire.Tests.Catalogue;

public sealed class PackPathsTests
{
    [Theory]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("../outside.json")]
    [InlineData("books/../../outside.json")]
    [InlineData("books/./a.json")]
    [InlineData("./a.json")]
    [InlineData("books//a.json")]
    [InlineData("books/")]
    [InlineData("books\\..\\..\\outside.json")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("c:outside.json")]
    [InlineData("books/a\u0000.json")]
    [InlineData("books/a\n.json")]
    public void Unsafe_names_resolve_to_nothing(string name)
    {
        using var pack = new TemporaryFolder();

        Assert.False(PackPaths.TryResolve(pack.Path, name, out var full, out var reason));
        Assert.Equal("", full);
        Assert.NotEqual("", reason);
    }

    [Theory]
    [InlineData("catalogue.json")]
    [InlineData("books/abcen.json")]
    [InlineData("pictures/a b/..cover.jpg")]
    [InlineData("audio/zoë/003.ogg")]
    public void Safe_names_resolve_inside_the_pack(string name)
    {
        using var pack = new TemporaryFolder();

        Assert.True(PackPaths.TryResolve(pack.Path, name, out var full, out _));
        Assert.StartsWith(pack.Path + System.IO.Path.DirectorySeparatorChar, full, StringComparison.Ordinal);
    }

    [Fact]
    public void A_link_that_leads_out_of_the_pack_is_refused_and_one_that_stays_inside_is_not()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var outside = new TemporaryFolder();
        using var pack = new TemporaryFolder();
        var secret = outside.Write("secret.txt", "not for packs");
        var inside = pack.Write("pictures/real.jpg", "picture");
        File.CreateSymbolicLink(pack.Combine("escape.jpg"), secret);
        Directory.CreateSymbolicLink(pack.Combine("elsewhere"), outside.Path);
        File.CreateSymbolicLink(pack.Combine("alias.jpg"), inside);

        Assert.False(PackPaths.TryResolve(pack.Path, "escape.jpg", out _, out var fileReason));
        Assert.Contains("link", fileReason, StringComparison.Ordinal);
        Assert.False(PackPaths.TryResolve(pack.Path, "elsewhere/secret.txt", out _, out _));
        Assert.True(PackPaths.TryResolve(pack.Path, "alias.jpg", out _, out _));
    }
}
