/*
 * Runs the whole app through its harness to check deep links into a book, once with a remembered
 * grown-up and a named child, and once scheduled before start with no child. Both poll until the
 * book is reached and then check who is active or which scene is loaded.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Platform;
using Larkspire.Profiles;
using Larkspire.Reading;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Reading;

public sealed class RememberedAdultDeepLinkTests
{
    [Fact]
    public void A_grown_up_remembered_from_an_earlier_run_lets_the_deep_link_read_as_their_child()
    {
        using var app = new AppHarness();
        var storage = app.World.Services.Get<ProfileStorage>();
        var clock = TimeProvider.System;
        Assert.True(ProfileDataHandler.SaveParentProfile(storage, new ParentProfile("sam")));
        Assert.True(ProfileDataHandler.SaveChildProfile(storage, new ChildProfile("kid-1", "Ada", "sam", ReadingLevel.LEVEL1, "FF8800FF", null, clock.GetLocalNow(), clock)));
        // The stored name must match the saved parent, "sam"; the test never sets an active parent
        // itself, so this preference has to lead to the child.
        app.World.Services.Get<PreferenceStore>().SetString(ProfileManager.KActiveUserNameKey, "sam");

        OpenBookDeepLink.Schedule(app.World, "fox-in-a-boxen", "Ada");
        app.Until(() => BookManager.Instance?._currentbook is not null, what: "the book to be made current");

        Assert.Equal("Ada", ProfileManager.Instance!.ActiveChild?.Name);
        Assert.False(app.Host.QuitRequested);
    }

    [Fact]
    public void Started_straight_into_a_book_the_app_stays_in_it_and_does_not_go_on_to_the_profile_selection()
    {
        using var app = new AppHarness(beforeStart: h => OpenBookDeepLink.Schedule(h.World, "fox-in-a-boxen", null));
        // Waits for the curtain scene to unload as well, so the transition is over before the
        // observation starts.
        app.Until(() => app.World.Scenes.IsLoaded(Larkspire.Frame.SceneNames.KBook) && !app.World.Scenes.IsLoaded(nameof(Larkspire.Frame.TransitionType.CurtainClose)), what: "the book");
        // Gives a late move to the profile selection 180 frames in which to show itself.
        app.Frames(180);
        Assert.True(app.World.Scenes.IsLoaded(Larkspire.Frame.SceneNames.KBook));
        Assert.False(app.World.Scenes.IsLoaded(Larkspire.Frame.SceneNames.SelectProfile));
    }
}
