/*
 * Gives tests a world in which the preference store is registered before the manager component is
 * added, so the manager can find it from the start. The builders return profiles in memory only;
 * no file exists until a test saves one.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Profiles;

namespace Larkspire.Tests.Profiles;

/// <summary>A profile test bed with a running profile manager and a preference store.</summary>
public class ProfileManagerTestBed : ProfileTestBed
{
    public ProfileManagerTestBed()
    {
        World.Services.Set(PreferenceStore.Open(DataFolder));
        Manager = new GameObject("Profiles").AddComponent<ProfileManager>();
    }

    public PreferenceStore Preferences => World.Services.Get<PreferenceStore>();

    public ProfileManager Manager { get; }

    /// <summary>
    /// The id doubles as the name.
    /// </summary>
    public ChildProfile NewChild(string id, string parentId = "mum") =>
        new(id, id, parentId, ReadingLevel.LEVEL4, "FF0000FF", "icon-cat", Clock.GetLocalNow(), Clock);

    public ParentProfile NewParent(string userName, params string[] hidden)
    {
        var parent = new ParentProfile(userName);
        parent.DisabledBooks.AddRange(hidden);
        return parent;
    }
}
