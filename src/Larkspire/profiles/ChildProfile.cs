using System.Text.Json.Serialization;
using Larkspire.Catalogue;

namespace Larkspire.Profiles;

/// <summary>One child's profile, stored as one file named after <see cref="ID"/>.</summary>
public sealed class ChildProfile
{
    public ChildProfile(string id, string name, string parentId, ReadingLevel readingLevel, string color, string? icon, DateTimeOffset creationDate, TimeProvider clock)
        : this(clock)
    {
        ID = id;
        Name = name;
        ParentId = parentId;
        ReadingLevel = readingLevel;
        FavouriteColour = color;
        iconRef = icon;
        DateCreated = creationDate;
    }

    /// <summary>The record a file starts from before its members are read: what a member the file lacks keeps.</summary>
    internal ChildProfile(TimeProvider clock) => LastLogin = clock.GetLocalNow();

    /// <summary>
    /// A lower-case GUID, set at creation and never changed; also the file name. A file read back always gets
    /// its file name here, whatever its "ID" member says, so that saving it replaces that very file.
    /// </summary>
    [JsonInclude]
    [JsonPropertyName("ID")]
    [JsonPropertyOrder(0)]
    public string? ID { get; internal set; }

    [JsonPropertyOrder(1)]
    public string? Name { get; set; }

    /// <summary>The owning parent's <see cref="ParentProfile.UserName"/>.</summary>
    [JsonPropertyOrder(2)]
    public string? ParentId { get; set; }

    /// <summary>Keys of the books hidden for this child only.</summary>
    [JsonPropertyOrder(3)]
    public List<string> DisabledBooks { get; set => field = value ?? []; } = [];

    /// <summary>Keys of the favourite books, in the order they were added.</summary>
    [JsonPropertyOrder(4)]
    public List<string> FavouriteIds { get; set => field = value ?? []; } = [];

    /// <summary>Hex digits without "#": eight (RGBA) from the wizard, six (RGB) from a library tab; may be empty.</summary>
    [JsonPropertyOrder(5)]
    public string? FavouriteColour { get; set; }

    [JsonPropertyOrder(6)]
    public ReadingLevel ReadingLevel { get; set; }

    [JsonPropertyOrder(7)]
    public DateTimeOffset LastLogin { get; set; }

    /// <summary>Asset key of the profile picture; may be empty or null.</summary>
    [JsonPropertyOrder(8)]
    public string? iconRef { get; set; }

    [JsonPropertyOrder(9)]
    public DateTimeOffset DateCreated { get; set; } = DateTimeOffset.MinValue;

    /// <summary>Per book key, one flag per page position, set once the page was shown in a view of two or more pages.</summary>
    [JsonPropertyOrder(10)]
    public Dictionary<string, List<bool>> BookReadProgressIndices { get; set => field = value ?? []; } = [];

    /// <summary>Per book key, the page position from which reading resumes.</summary>
    [JsonPropertyOrder(11)]
    public Dictionary<string, int> BookLastPageReadIndex { get; set => field = value ?? []; } = [];

    /// <summary>Takes over what the profile wizard edits; identity, parent, lists, maps and dates stay as they are.</summary>
    public void EditAccount(ProfileModel model)
    {
        Name = model.Name;
        ReadingLevel = model.ReadingLevel;
        FavouriteColour = model.ColourPicked;
        iconRef = model.IconRef;
    }
}
