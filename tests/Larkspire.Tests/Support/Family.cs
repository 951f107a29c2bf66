/*
 * Writes a child profile into the host's ProfileStorage so that a test can begin with an existing
 * family; the harness's beforeStart step is the place for it, once the services are there and
 * before the host starts.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Hosting;
using Larkspire.Profiles;

namespace Larkspire.Tests.Support;

/// <summary>Children a family made on an earlier run, written before the app starts.</summary>
internal static class Family
{
    public static ChildProfile SaveChild(HeadlessHost host, string name = "Kit", ReadingLevel level = ReadingLevel.LEVEL1, string? icon = null, string parent = AppHarness.KGrownUp)
    {
        var storage = host.World.Services.Get<ProfileStorage>();
        // The lower-cased name goes in beside the name as given, "kit" beside "Kit".
        var child = new ChildProfile(name.ToLowerInvariant(), name, parent, level, "3D7DD8FF", icon, storage.Clock.GetLocalNow(), storage.Clock);
        Assert.True(ProfileDataHandler.SaveChildProfile(storage, child));
        return child;
    }
}
