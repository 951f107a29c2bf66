/*
 * Checks the rules that keep file names from a pack inside that pack's folder. IsSafeRelativePath
 * judges the text of a name alone, by its depth and length here; TryResolve also follows the links
 * on the way and returns the full path; TryOpenRoot deals with the pack folder itself. A refusal
 * gives false and a reason, and TryResolve then leaves the path empty.
 */
using Larkspire.ContentPack;

namespace Larkspire.Tests.Catalogue;

public sealed class PackPathsTests
{
    /// <summary>
    /// The form of the name decides, not where it would lead: "books/./a.json" stays inside the
    /// pack and is refused all the same. Backslashes and drive letters are refused on every
    /// platform, so a pack does not work on one system and fail on another.
    /// </summary>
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

    /// <summary>
    /// Two dots are refused as a whole part of a name, not as the start of one such as
    /// "..cover.jpg". None of these files exists, so resolving a name does not need the file to be
    /// there.
    /// </summary>
    [Theory]
    [InlineData("catalogue.json")]
    [InlineData("books/abcen.json")]
    [InlineData("pictures/a b/..cover.jpg")]
    [InlineData("audio/zoë/003.ogg")]
    public void Safe_names_resolve_inside_the_pack(string name)
    {
        using var pack = new TemporaryFolder();

        Assert.True(PackPaths.TryResolve(pack.Path, name, out var full, out _));
        // The separator belongs to the prefix; without it a neighbouring folder whose name merely
        // starts the same would pass.
        Assert.StartsWith(pack.Path + System.IO.Path.DirectorySeparatorChar, full, StringComparison.Ordinal);
    }

    /// <summary>
    /// Cases sit on both sides of each limit. Five parts of 204 bytes and four slashes make 5 * 204
    /// + 4 = 1024, and one more letter makes 1025. Length is counted in bytes, so 128 letters of
    /// two bytes each make 256 and are refused. The name of 40,000 parts breaks two limits and is
    /// reported for its length.
    /// </summary>
    public static TheoryData<string, string, string?> Limits => new()
    {
        { "32 parts", string.Join('/', Enumerable.Repeat("p", 32)), null },
        { "33 parts", string.Join('/', Enumerable.Repeat("p", 33)), "more than 32 parts" },
        { "40,000 parts", string.Join('/', Enumerable.Repeat("p", 40_000)), "longer than 1024 bytes" },
        { "a part of 255 bytes", new string('a', 255), null },
        { "a part of 256 bytes", new string('a', 256), "a part longer than 255 bytes" },
        { "a part of 128 two-byte letters", new string('ë', 128), "a part longer than 255 bytes" },
        { "1024 bytes in all", string.Join('/', Enumerable.Repeat(new string('b', 204), 5)), null },
        { "1025 bytes in all", string.Join('/', Enumerable.Repeat(new string('b', 204), 5)) + "c", "longer than 1024 bytes" },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Names_are_held_to_their_depth_and_length(string what, string name, string? refusal)
    {
        var safe = PackPaths.IsSafeRelativePath(name, out var reason);

        // The "is" test binds tighter than "==", so this compares the answer with whether no
        // refusal was expected.
        Assert.True(safe == refusal is null, $"{what}: {reason}");
        Assert.Contains(refusal ?? "", reason, StringComparison.Ordinal);
        // Reasons reach logs and error texts, so a name of many thousand characters must not be
        // quoted in full.
        Assert.True(reason.Length < 300, $"{what}: the reason quotes too much of the name ({reason.Length} characters)");
    }

    /// <summary>
    /// One folder holds a pack, a folder outside it and links of every sort; each case resolves one name from
    /// one root: the pack itself, a link to it, or a root that cannot be resolved.
    /// </summary>
    [Theory]
    [InlineData("pack", "real.txt", true)]
    [InlineData("pack", "pictures/real.jpg", true)]
    [InlineData("pack", "not-there-yet.txt", true)]
    [InlineData("pack", "../outside/secret.txt", false)]
    [InlineData("pack", "pictures/../../outside/secret.txt", false)]
    [InlineData("pack", "{outside}/secret.txt", false)]
    [InlineData("pack", "{pack}/real.txt", false)]
    [InlineData("pack", "escape.txt", false)]
    [InlineData("pack", "climb.txt", false)]
    [InlineData("pack", "elsewhere/secret.txt", false)]
    [InlineData("pack", "elsewhere/not-there.txt", false)]
    [InlineData("pack", "alias.txt", true)]
    [InlineData("pack", "absolute-alias.txt", true)]
    [InlineData("pack", "pics/real.jpg", true)]
    [InlineData("pack", "self/real.txt", false)]
    [InlineData("pack", "loop.txt", false)]
    [InlineData("via-link", "real.txt", true)]
    [InlineData("via-link", "absolute-alias.txt", true)]
    [InlineData("via-link", "alias.txt", true)]
    [InlineData("via-link", "escape.txt", false)]
    [InlineData("via-link", "elsewhere/secret.txt", false)]
    [InlineData("looping-root", "real.txt", false)]
    [InlineData("dangling-root", "real.txt", false)]
    [InlineData("dangling-root", "{outside}/secret.txt", false)]
    public void A_name_resolves_only_when_it_and_every_link_on_its_way_stay_inside_the_pack(string root, string name, bool inside)
    {
        // The cases depend on symbolic links and are passed over on Windows.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var place = new TemporaryFolder();
        place.Write("outside/secret.txt", "not for packs");
        var real = place.Write("pack/real.txt", "story");
        place.Write("pack/pictures/real.jpg", "picture");
        // The links out of the pack come in three sorts: an absolute target, a relative one and a
        // whole folder.
        File.CreateSymbolicLink(place.Combine("pack", "escape.txt"), place.Combine("outside", "secret.txt"));
        File.CreateSymbolicLink(place.Combine("pack", "climb.txt"), "../outside/secret.txt");
        Directory.CreateSymbolicLink(place.Combine("pack", "elsewhere"), place.Combine("outside"));
        // These links end inside the pack and must work, whether their target is relative or
        // absolute.
        File.CreateSymbolicLink(place.Combine("pack", "alias.txt"), "real.txt");
        File.CreateSymbolicLink(place.Combine("pack", "absolute-alias.txt"), real);
        Directory.CreateSymbolicLink(place.Combine("pack", "pics"), "pictures");
        // A folder link to the pack itself is refused although it does not lead outside; the next
        // one points at itself and has no end.
        Directory.CreateSymbolicLink(place.Combine("pack", "self"), ".");
        File.CreateSymbolicLink(place.Combine("pack", "loop.txt"), "loop.txt");
        // The roots are links too: one to the real pack, one to itself and one to a folder that
        // does not exist.
        Directory.CreateSymbolicLink(place.Combine("via-link"), place.Combine("pack"));
        Directory.CreateSymbolicLink(place.Combine("looping-root"), "looping-root");
        Directory.CreateSymbolicLink(place.Combine("dangling-root"), "nowhere");
        // Attribute arguments must be constants, so the cases carry placeholders for paths that
        // are known only once the temporary folder exists.
        name = name.Replace("{outside}", place.Combine("outside"), StringComparison.Ordinal)
            .Replace("{pack}", place.Combine("pack"), StringComparison.Ordinal);

        var resolved = PackPaths.TryResolve(place.Combine(root), name, out var full, out var reason);

        Assert.True(inside == resolved, $"{root} + {name}: {(resolved ? "resolved to " + full : reason)}");
        if (inside)
        {
            // The path must start with the real pack folder even when the root was "via-link". The
            // root is thus resolved before links are compared with it; otherwise the absolute
            // alias would seem to lead outside.
            Assert.StartsWith(place.Combine("pack") + System.IO.Path.DirectorySeparatorChar, full, StringComparison.Ordinal);
            // The returned path must be the end of the chain, not a link that still has to be
            // followed.
            Assert.Null(new FileInfo(full).LinkTarget);
        }
        else
        {
            Assert.Equal("", full);
            Assert.NotEqual("", reason);
        }
    }

    [Fact]
    public void A_root_that_cannot_be_resolved_is_refused_with_its_reason()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var place = new TemporaryFolder();
        // The folder is a link to itself, so there is no real folder to open.
        Directory.CreateSymbolicLink(place.Combine("pack"), "pack");

        Assert.False(PackPaths.TryOpenRoot(place.Combine("pack"), out _, out var reason));
        Assert.Contains("cannot be resolved", reason, StringComparison.Ordinal);
        // Reading the catalogue must report the same cause, rather than say that the catalogue
        // file is missing.
        var catalogue = PackReader.ReadCatalogue(place.Combine("pack"));
        Assert.Null(catalogue.Value);
        Assert.Contains("cannot be resolved", catalogue.ErrorText, StringComparison.Ordinal);
    }
}
