/*
 * Checks that the app's top-level folders do not depend on each other in a loop, and that the
 * search for loops can be relied on. The first test reads the real source tree through
 * FolderDependencies. The second writes small trees into a temporary folder and compares the loop
 * found with the one expected, null meaning none.
 */
using Larkspire.Tests.Catalogue;

namespace Larkspire.Tests.Layout;

public sealed class FolderDependencyTests
{
    [Fact]
    public void No_two_app_folders_depend_on_each_other_directly_or_through_others()
    {
        var graph = FolderDependencies.Read(Path.Combine(RepositoryRoot.Path, "src", "Larkspire"));

        // A graph read from the wrong place could be empty and would have no loop either. A known
        // folder and a known dependency show that the sources were really read.
        Assert.Contains("frame", graph.Folders);
        Assert.Contains("frame", graph.Uses("popups").Keys);
        var cycle = graph.FindCycle();
        // The message is built even when the check passes, so Describe must be kept from a null
        // cycle.
        Assert.True(cycle is null, $"The app's folders depend on each other in a loop, {cycle}: {(cycle is null ? "" : graph.Describe(cycle))}");
    }

    /// <summary>
    /// Files are written as "path: code". In the last tree b must gain no edge to a: the comment
    /// and string are blanked, "Names" is no folder's namespace, and "Length" in A.Length is not a
    /// type declared in a.
    /// </summary>
    public static TheoryData<string, string[], string?> Trees() => new()
    {
        {
            "two folders using each other",
            ["a/A.cs: using Larkspire.B; namespace Larkspire.A; class A { }", "b/B.cs: using Larkspire.A; namespace Larkspire.B; class B { }"],
            "a -> b -> a"
        },
        {
            "a loop through a third folder, made by qualified names",
            [
                "a/A.cs: namespace Larkspire.A; class A { Larkspire.B.B? b; }",
                "b/B.cs: namespace Larkspire.B; class B { C.Thing? c; }",
                "c/nested/Thing.cs: namespace Larkspire.C.Inner; record Thing(A.A Owner);",
            ],
            "a -> b -> c -> a"
        },
        {
            "the set-up at the root and the engine may be used by anyone",
            [
                "Setup.cs: using Larkspire.A; using Larkspire.B; namespace Larkspire; class Setup { }",
                "a/A.cs: using Larkspire.B; using Larkspire.Engine.Core; namespace Larkspire.A; class A { }",
                "b/B.cs: using Larkspire.Engine.Core; namespace Larkspire.B; class B { }",
            ],
            null
        },
        {
            "names in comments and strings, and members that share a folder's name",
            [
                "a/A.cs: using Larkspire.B; namespace Larkspire.A; class A { }",
                "b/B.cs: namespace Larkspire.B; // see Larkspire.A\nclass B { string s = \"Larkspire.A.A\"; int A => Names.A; int C => A.Length; }",
            ],
            null
        },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void A_loop_is_named_whatever_way_the_folders_name_each_other(string tree, string[] files, string? expected)
    {
        using var folder = new TemporaryFolder();
        foreach (var file in files)
        {
            // Splits at the first ": " only, so later ones stay in the code. "b/B.cs: using ..."
            // gives the path "b/B.cs" and the text from "using" on.
            var split = file.IndexOf(": ", StringComparison.Ordinal);
            folder.Write(file[..split], file[(split + 2)..]);
        }

        var found = FolderDependencies.Read(folder.Path).FindCycle();
        Assert.True(found == expected, $"{tree}: found {found ?? "no loop"}, expected {expected ?? "none"}");
    }
}
