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
        app.World.Services.Get<PreferenceStore>().SetString(ProfileManager.KActiveUserNameKey, "sam");

        OpenBookDeepLink.Schedule(app.World, "fox-in-a-boxen", "Ada");
        app.Until(() => BookManager.Instance?._currentbook is not null, what: "the book to be made current");

        Assert.Equal("Ada", ProfileManager.Instance!.ActiveChild?.Name);
        Assert.False(app.Host.QuitRequested);
    }
}
