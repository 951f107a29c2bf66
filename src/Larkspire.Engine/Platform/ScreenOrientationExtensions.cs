namespace Larkspire.Engine.Platform;

public static class ScreenOrientationExtensions
{
    public static bool IsPortrait(this ScreenOrientation o) => o is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;

    public static bool IsLandscape(this ScreenOrientation o) => o is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    /// <summary>Parses the names used on the command line and in scripts ("portrait", "landscape-left", …).</summary>
    public static bool TryParse(string? name, out ScreenOrientation orientation)
    {
        orientation = name switch
        {
            "portrait" => ScreenOrientation.Portrait,
            "portrait-upside-down" => ScreenOrientation.PortraitUpsideDown,
            "landscape-left" => ScreenOrientation.LandscapeLeft,
            "landscape-right" => ScreenOrientation.LandscapeRight,
            _ => ScreenOrientation.Unknown,
        };
        return orientation != ScreenOrientation.Unknown;
    }
}
