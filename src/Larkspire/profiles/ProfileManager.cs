using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Frame;

namespace Larkspire.Profiles;

/// <summary>
/// Knows which adult and which child use the app, answers the questions the app asks about them and saves
/// their records. The active records are the very objects callers change; a change reaches the file only
/// when the record is saved. Files are found through the world's <see cref="ProfileStorage"/> service.
/// </summary>
public sealed class ProfileManager : Singleton<ProfileManager>
{
    public const string KActiveUserNameKey = "ActiveUserName";

    private ParentProfile? _activeParent;

    public ProfileManager() => ReadingProgress = new ReadingProgress(this);

    public ReadingProgress ReadingProgress { get; }

    public ChildProfile? ActiveChild { get; private set; }

    public bool HasActiveParent => _activeParent is not null;

    /// <summary>The local clock profile dates are stamped with.</summary>
    public TimeProvider Clock => Storage.Clock;

    public ReadingLevel ReadingLevel => ActiveChild?.ReadingLevel ?? ReadingLevel.LEVEL2;

    /// <summary>
    /// The books hidden for the active child: a new list of the parent's hidden books followed by the child's
    /// own, each once. With no active child, the parent's list itself.
    /// </summary>
    public List<string> Disabled
    {
        get
        {
            var parent = ActiveParent;
            if (ActiveChild is not { } child)
            {
                return parent.DisabledBooks;
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            return [.. parent.DisabledBooks.Concat(child.DisabledBooks).Where(seen.Add)];
        }
    }

    /// <summary>The parent's list of books hidden for all children, itself.</summary>
    public List<string> GloballyDisabled => ActiveParent.DisabledBooks;

    public string? UserName => ActiveParent.UserName;

    /// <summary>Read from disk on every access, in no defined order, as new objects.</summary>
    public List<ChildProfile> Children => ProfileDataHandler.FindChildProfile(Storage, ActiveParent.UserName);

    public int ChildCount => Children.Count;

    /// <summary>The active child's favourites, itself, to change in place and save; with no active child a new empty list each time.</summary>
    public List<string> Favourites => ActiveChild?.FavouriteIds ?? [];

    private ParentProfile ActiveParent => _activeParent ?? throw new InvalidOperationException("No parent profile is active");

    private ProfileStorage Storage => World.Services.Get<ProfileStorage>();

    /// <summary>
    /// Finds the parent profile of a user name, or makes and saves a new one. A file that exists but could not
    /// be used is never replaced here: the new profile then lives in memory only.
    /// </summary>
    public static ParentProfile FindOrAddParent(string username) =>
        FindOrAddParent(HostServices.Current.Get<ProfileStorage>(), username, out _);

    /// <summary>Forgets the stored adult's user name (sign-out).</summary>
    public static void ResetPreferences() => HostServices.Current.Get<PreferenceStore>().DeleteKey(KActiveUserNameKey);

    /// <summary>Makes the adult whose user name is stored under "ActiveUserName" the active parent and saves the profile.</summary>
    public void OnParentIdentified()
    {
        var userName = World.Services.Get<PreferenceStore>().GetString(KActiveUserNameKey);
        if (string.IsNullOrEmpty(userName))
        {
            Log.Error($"No adult user name is stored under \"{KActiveUserNameKey}\"");
        }

        _activeParent = FindOrAddParent(Storage, userName, out var fileInTheWay);
        if (!fileInTheWay)
        {
            ProfileDataHandler.SaveParentProfile(Storage, _activeParent);
        }
    }

    /// <summary>
    /// Shows (<paramref name="toggleValue"/> true) or hides a book for the active child, or for all children
    /// when no child is active, and saves the record that changed. Nothing is written when nothing changes.
    /// </summary>
    public void ToggleBook(string bookId, bool toggleValue)
    {
        var child = ActiveChild;
        var hidden = child?.DisabledBooks ?? ActiveParent.DisabledBooks;
        if (toggleValue)
        {
            if (hidden.RemoveAll(id => string.Equals(id, bookId, StringComparison.Ordinal)) == 0)
            {
                return;
            }
        }
        else
        {
            if (hidden.Contains(bookId, StringComparer.Ordinal))
            {
                return;
            }

            hidden.Add(bookId);
        }

        if (child is not null)
        {
            ProfileDataHandler.SaveChildProfile(Storage, child);
        }
        else
        {
            ProfileDataHandler.SaveParentProfile(Storage, ActiveParent);
        }
    }

    /// <returns>Whether the active parent's file was written.</returns>
    public bool SaveParent() => _activeParent is not null && ProfileDataHandler.SaveParentProfile(Storage, _activeParent);

    /// <summary>Saves <paramref name="profile"/>, or the active child when it is null.</summary>
    /// <returns>Whether a file was written.</returns>
    public bool SaveChild(ChildProfile? profile)
    {
        var target = profile ?? ActiveChild;
        return target is not null && ProfileDataHandler.SaveChildProfile(Storage, target);
    }

    /// <summary>Deletes the child's file; the active child stays as it is.</summary>
    /// <returns>Whether no file is left for the child.</returns>
    /// <summary>Deletes the child's file; when it was the active child, no child is active any more (a later save would bring the file back).</summary>
    public bool DeleteChild(ChildProfile profile)
    {
        var deleted = ProfileDataHandler.DeleteChildProfile(Storage, profile);
        if (ActiveChild is { } active && string.Equals(active.ID, profile.ID, StringComparison.Ordinal))
        {
            ActiveChild = null;
        }

        return deleted;
    }

    public void SetParent(ParentProfile p) => _activeParent = p;

    /// <summary>Makes the child active without stamping its last use or saving it.</summary>
    public void SetActiveChild(ChildProfile child) => ActiveChild = child;

    public void ClearActiveParent() => _activeParent = null;

    public void ClearActiveChild() => ActiveChild = null;

    internal static ParentProfile FindOrAddParent(ProfileStorage storage, string? username, out bool fileInTheWay)
    {
        if (ProfileDataHandler.FindParentProfile(storage, username, out fileInTheWay) is { } found)
        {
            return found;
        }

        var parent = new ParentProfile(username ?? string.Empty);
        if (fileInTheWay)
        {
            Log.Error($"The parent profile file of \"{username}\" is kept as it is; a new profile is used until the hidden books are changed");
        }
        else
        {
            ProfileDataHandler.SaveParentProfile(storage, parent);
        }

        return parent;
    }
}
