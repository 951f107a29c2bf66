using Larkspire.Catalogue;

namespace Larkspire.Profiles;

/// <summary>The working copy the profile wizard fills in; never stored.</summary>
public sealed class ProfileModel
{
    public ProfileModel()
    {
    }

    public ProfileModel(ChildProfile profile)
    {
        ID = profile.ID ?? string.Empty;
        IconRef = profile.iconRef ?? string.Empty;
        Name = profile.Name ?? string.Empty;
        ReadingLevel = profile.ReadingLevel;
        ColourPicked = profile.FavouriteColour ?? string.Empty;
    }

    /// <summary>Empty while a new profile is being made; the child's identifier when one is edited.</summary>
    public string ID { get; set; } = string.Empty;

    public string IconRef { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public ReadingLevel ReadingLevel { get; set; } = ReadingLevel.LEVEL2;

    /// <summary>Hex colour without "#".</summary>
    public string ColourPicked { get; set; } = string.Empty;
}
