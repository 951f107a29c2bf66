using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;

namespace Larkspire.Profiles;

/// <summary>A reading level and the colour that stands for it.</summary>
public sealed record ProfileReadingLevelDetail(ReadingLevel readingLevel, Color col);

/// <summary>The choices the profile wizard offers: the levels with their colours, two sets of pictures, the colours.</summary>
public sealed class ProfileCustomisationData
{
    /// <summary>Catalogue labels of the two picture sets, for younger and for older children.</summary>
    public const string KYoungerLabel = "profile-younger";
    public const string KOlderLabel = "profile-older";

    /// <summary>Colours a child can choose: bright, and each far enough from the others to tell apart.</summary>
    public static readonly Color[] Colours =
    [
        Color.FromHex("#E4536B"), Color.FromHex("#F28C38"), Color.FromHex("#F2C230"), Color.FromHex("#6CBF4B"), Color.FromHex("#2FA88F"),
        Color.FromHex("#3D8FD8"), Color.FromHex("#5B5FD6"), Color.FromHex("#9C5BD6"), Color.FromHex("#D65BB4"), Color.FromHex("#8A6A4F"),
    ];

    public List<ProfileReadingLevelDetail> profileReadingLevelOptions = [];

    public List<AssetReferenceSprite> profileImageOptionsKS1 = [];

    public List<AssetReferenceSprite> profileImageOptionsKS2 = [];

    public List<Color> profileColourOptions = [];

    /// <summary>The six levels in their level colours, the pictures the catalogue labels as profile pictures, and <see cref="Colours"/>.</summary>
    public static ProfileCustomisationData FromCatalogue(AssetCatalogue? catalogue)
    {
        var data = new ProfileCustomisationData
        {
            profileReadingLevelOptions = [.. Enum.GetValues<ReadingLevel>().Select(l => new ProfileReadingLevelDetail(l, Theme.Theme.LevelColours[(int)l % Theme.Theme.LevelColours.Length]))],
            profileColourOptions = [.. Colours],
        };
        if (catalogue is not null)
        {
            data.profileImageOptionsKS1 = [.. catalogue.LocationsWithLabel(KYoungerLabel).Select(l => new AssetReferenceSprite(l.Key))];
            data.profileImageOptionsKS2 = [.. catalogue.LocationsWithLabel(KOlderLabel).Select(l => new AssetReferenceSprite(l.Key))];
        }

        return data;
    }

    /// <summary>How a colour is kept in a profile: eight upper-case hex digits, red, green, blue, alpha, without "#".</summary>
    public static string ToHex(Color c) => $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";
}
