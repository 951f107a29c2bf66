/*
 * Groups screen orientations into portrait and landscape and maps them to and from fixed text
 * names. The Named table feeds both Names and TryParse, so the two cannot disagree.
 */
namespace Larkspire.Engine.Platform;

public static class ScreenOrientationExtensions
{
    public static bool IsPortrait(this ScreenOrientation o) => o is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;

    public static bool IsLandscape(this ScreenOrientation o) => o is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    /// <summary>
    /// Must stay above Names, because static initializers run in textual order.
    /// </summary>
    private static readonly (string Name, ScreenOrientation Orientation)[] Named =
    [
        ("portrait", ScreenOrientation.Portrait),
        ("portrait-upside-down", ScreenOrientation.PortraitUpsideDown),
        ("landscape-left", ScreenOrientation.LandscapeLeft),
        ("landscape-right", ScreenOrientation.LandscapeRight),
    ];

    /// <summary>The names used on the command line and in scripts, in this order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Named.Select(n => n.Name)];

    /// <summary>Parses one of <see cref="Names"/>.</summary>
    public static bool TryParse(string? name, out ScreenOrientation orientation)
    {
        // Matching is case-sensitive. An unmatched or null name yields a default tuple, so
        // reporting failure relies on Unknown being the enum's zero value.
        orientation = Named.FirstOrDefault(n => n.Name == name).Orientation;
        return orientation != ScreenOrientation.Unknown;
    }
}
