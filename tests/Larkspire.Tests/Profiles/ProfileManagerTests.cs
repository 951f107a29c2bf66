/*
 * Checks which lists and level ProfileManager reports with and without an active child, and which
 * actions write a file. Tests set a parent and sometimes a child, act on the manager, and then
 * look at the objects in memory, at the files through ProfileDataHandler, or at
 * Files.FilesWritten, a running count of writes. Setting a parent or child saves nothing by
 * itself, so a file or count that appears later comes from the action tested.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Profiles;

namespace Larkspire.Tests.Profiles;

public sealed class ProfileManagerTests : ProfileManagerTestBed
{
    [Fact]
    public void WithoutAnActiveChildTheLevelIsTheSecondFavouritesAreNotKeptAndDisabledIsTheParentsList()
    {
        var parent = NewParent("mum", "x");
        Manager.SetParent(parent);

        // Without a child this goes into a list that nobody keeps, so the next read of Favourites
        // is empty again.
        Manager.Favourites.Add("sam-saten");

        Assert.Equal(ReadingLevel.LEVEL2, Manager.ReadingLevel);
        Assert.Empty(Manager.Favourites);
        Assert.Same(parent.DisabledBooks, Manager.Disabled);
        Assert.Same(parent.DisabledBooks, Manager.GloballyDisabled);
    }

    [Fact]
    public void WithAnActiveChildDisabledListsTheParentsBooksFirstAndEachBookOnce()
    {
        var parent = NewParent("mum", "a", "b");
        var child = NewChild("c");
        child.DisabledBooks.AddRange(["b", "c", "c"]);
        Manager.SetParent(parent);
        Manager.SetActiveChild(child);

        // With a child this is a merged copy: a and b from the parent, then c once, as b is
        // already there and c is repeated. Adding d changes only the copy, which the two checks on
        // the profiles' own lists confirm.
        var disabled = Manager.Disabled;
        disabled.Add("d");

        Assert.Equal(["a", "b", "c", "d"], disabled);
        Assert.Equal(["a", "b"], parent.DisabledBooks);
        Assert.Equal(["b", "c", "c"], child.DisabledBooks);
        Assert.Equal(ReadingLevel.LEVEL4, Manager.ReadingLevel);
        Assert.Same(child.FavouriteIds, Manager.Favourites);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ToggleBookWritesNoFileWhenNothingChanges(bool withChild, bool toggleValue)
    {
        // True shows a book and false hides it. The list therefore starts empty for true and
        // holding x for false, so that the toggle asks for the state already in place.
        Manager.SetParent(NewParent("mum", toggleValue ? [] : ["x"]));
        if (withChild)
        {
            var child = NewChild("c");
            child.DisabledBooks.AddRange(toggleValue ? [] : ["x"]);
            Manager.SetActiveChild(child);
        }

        Manager.ToggleBook("x", toggleValue);

        Assert.Equal(0, Files.FilesWritten);
        // Looks at the whole data folder, so a file written by any other route would also fail the
        // test.
        Assert.Empty(Directory.GetFiles(DataFolder, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void ToggleBookWithoutAChildHidesAndShowsForAllChildrenAndSavesTheParent()
    {
        Manager.SetParent(NewParent("mum", "a"));

        Manager.ToggleBook("x", false);

        Assert.Equal(["a", "x"], Manager.GloballyDisabled);
        Assert.Equal(["a", "x"], ProfileDataHandler.FindParentProfile(Storage, "mum")!.DisabledBooks);

        Manager.ToggleBook("a", true);

        Assert.Equal(["x"], ProfileDataHandler.FindParentProfile(Storage, "mum")!.DisabledBooks);
        // One write for each toggle that changed something.
        Assert.Equal(2, Files.FilesWritten);
    }

    [Fact]
    public void ToggleBookWithAChildChangesAndSavesOnlyTheChild()
    {
        Manager.SetParent(NewParent("mum", "a"));
        var child = NewChild("c");
        // The repeated y shows that making a book visible removes each occurrence of it.
        child.DisabledBooks.AddRange(["y", "y"]);
        Manager.SetActiveChild(child);

        Manager.ToggleBook("x", false);
        // The parent already hides a, but the child's own list decides whether there is a change,
        // so a is added there as well.
        Manager.ToggleBook("a", false);
        Manager.ToggleBook("y", true);

        Assert.Equal(["x", "a"], child.DisabledBooks);
        Assert.Equal(["x", "a"], ProfileDataHandler.FindChildProfile(Storage, "mum").Single().DisabledBooks);
        Assert.Equal(["a"], Manager.GloballyDisabled);
        Assert.False(File.Exists(ParentFile("mum")));
    }

    [Fact]
    public void SettingTheActiveChildNeitherStampsNorSavesIt()
    {
        var child = NewChild("c");
        // A date far from the clock's time, so that a stamp could not go unnoticed.
        child.LastLogin = new DateTimeOffset(2020, 5, 6, 7, 8, 9, TimeSpan.FromHours(1));

        Manager.SetActiveChild(child);

        Assert.Same(child, Manager.ActiveChild);
        Assert.Equal(new DateTimeOffset(2020, 5, 6, 7, 8, 9, TimeSpan.FromHours(1)), child.LastLogin);
        Assert.Equal(0, Files.FilesWritten);
    }

    [Fact]
    public void OnParentIdentifiedMakesTheStoredUserActiveAndRewritesItsFile()
    {
        Preferences.SetString(ProfileManager.KActiveUserNameKey, "mum");
        ProfileDataHandler.SaveParentProfile(Storage, NewParent("mum", "x"));
        ProfileDataHandler.SaveChildProfile(Storage, NewChild("c1"));
        ProfileDataHandler.SaveChildProfile(Storage, NewChild("c2"));
        ProfileDataHandler.SaveChildProfile(Storage, NewChild("d1", "dad"));
        // Taken after the four saves above, so the single extra write belongs to
        // OnParentIdentified.
        var written = Files.FilesWritten;

        Manager.OnParentIdentified();

        Assert.Equal("mum", Manager.UserName);
        Assert.Equal(["x"], Manager.GloballyDisabled);
        Assert.Equal(written + 1, Files.FilesWritten);
        // The child of dad is left out, as children are chosen by the parent's user name.
        Assert.Equal(["c1", "c2"], Manager.Children.Select(c => c.ID).Order());
        Assert.Equal(2, Manager.ChildCount);
    }

    [Fact]
    public void FindOrAddParentCreatesTheFileOfANewUserAtOnce()
    {
        var parent = ProfileManager.FindOrAddParent("dad");

        Assert.Equal("dad", parent.UserName);
        Assert.Equal("""{"UserName":"dad","DisabledBooks":[]}""", File.ReadAllText(ParentFile("dad")));
    }

    [Fact]
    public void AnUnreadableParentFileIsNeitherOverwrittenByTheFindNorByIdentifyingTheParent()
    {
        // The JSON breaks off inside the list, so it cannot be parsed.
        const string damaged = """{"UserName":"mum","DisabledBooks":["x",""";
        WriteParentFile("mum.json", damaged);
        Preferences.SetString(ProfileManager.KActiveUserNameKey, "mum");

        var found = ProfileManager.FindOrAddParent("mum");
        Manager.OnParentIdentified();

        // A parent with the right name is still returned, so the app can go on, but the damaged
        // file must keep its text in case it can be recovered. The error in the log names its
        // path.
        Assert.Equal("mum", found.UserName);
        Assert.Equal("mum", Manager.UserName);
        Assert.Equal(damaged, File.ReadAllText(ParentFile("mum")));
        Assert.True(Logger.Contains(LogLevel.Error, ParentFile("mum")));
    }

    [Fact]
    public void SignOutClearsTheParentAndForgetsTheStoredUserName()
    {
        Preferences.SetString(ProfileManager.KActiveUserNameKey, "mum");
        Manager.OnParentIdentified();

        Manager.ClearActiveParent();
        ProfileManager.ResetPreferences();

        Assert.False(Manager.HasActiveParent);
        Assert.False(Preferences.HasKey(ProfileManager.KActiveUserNameKey));
        // Opens the store anew from disk, which shows that the removal was saved and not only made
        // in memory.
        Assert.False(PreferenceStore.Open(DataFolder).HasKey(ProfileManager.KActiveUserNameKey));
    }

    [Fact]
    public void DeletingTheActiveChildRemovesItsFileAndClearsItSoNoLaterSaveBringsItBack()
    {
        Manager.SetParent(NewParent("mum"));
        var child = NewChild("c");
        var other = NewChild("d");
        Manager.SaveChild(other);
        Manager.SetActiveChild(child);
        // Null stands for the active child, so this writes the file of c.
        Manager.SaveChild(null);

        Assert.True(Manager.DeleteChild(other));
        Assert.Same(child, Manager.ActiveChild);

        Assert.True(Manager.DeleteChild(child));
        Assert.Null(Manager.ActiveChild);
        // With the active child cleared, a save with null has nothing to write. Had the manager
        // kept its reference, the deleted file would come back and the count would be 1.
        Manager.SaveChild(null);
        Assert.Equal(0, Manager.ChildCount);
    }
}
