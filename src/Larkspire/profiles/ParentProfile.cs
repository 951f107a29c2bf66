using System.Text.Json.Serialization;

namespace Larkspire.Profiles;

/// <summary>The adult's profile, stored as one file named after <see cref="UserName"/>.</summary>
public sealed class ParentProfile
{
    public ParentProfile(string username) => UserName = username;

    internal ParentProfile()
    {
    }

    /// <summary>Also the file name, and the <see cref="ChildProfile.ParentId"/> of every child of this parent.</summary>
    [JsonInclude]
    [JsonPropertyOrder(0)]
    public string? UserName { get; private set; }

    /// <summary>Keys of the books hidden for all children of this parent.</summary>
    [JsonPropertyOrder(1)]
    public List<string> DisabledBooks { get; set => field = value ?? []; } = [];
}
