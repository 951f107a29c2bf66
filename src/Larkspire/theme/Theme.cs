/*
 * Holds the colours, spacings, text sizes and durations that the screen builders read, so a change
 * here reaches each screen that uses the value. Colours are made at run time and so are static
 * readonly fields, while the numbers are constants, compiled into the code that uses them.
 * LevelColours is also read by position for other purposes, such as index 0 for error messages, so
 * its order matters.
 */
using Larkspire.Engine.Core;

namespace Larkspire.Theme;

/// <summary>The look in one place: colours, sizes and motion shared by every screen.</summary>
public static class Theme
{
    public static readonly Color Background = Color.FromHex("#FFF8EC");
    public static readonly Color Surface = Color.FromHex("#FFFFFF");
    public static readonly Color SurfaceSunken = Color.FromHex("#F4EBDD");
    public static readonly Color Ink = Color.FromHex("#2E2A33");
    public static readonly Color InkSoft = Color.FromHex("#5E5866");
    public static readonly Color InkQuiet = Color.FromHex("#9A93A3");
    public static readonly Color Accent = Color.FromHex("#3D7DD8");
    public static readonly Color AccentWarm = Color.FromHex("#F29E38");
    /// <summary>
    /// The fourth value is the opacity: 60 of 255, about 24%, here and 120, about 47%, for
    /// Backdrop.
    /// </summary>
    public static readonly Color Shadow = new(40, 30, 20, 60);
    public static readonly Color Backdrop = new(30, 24, 40, 120);
    public static readonly Color RatingStar = Color.FromHex("#F2B33B");
    public static readonly Color RatingStarOff = Color.FromHex("#D9D2C6");

    /// <summary>One colour per reading level, chosen to stay apart for colour-blind eyes.</summary>
    public static readonly Color[] LevelColours =
    [
        Color.FromHex("#E66A5C"),
        Color.FromHex("#F2A93B"),
        Color.FromHex("#4BAE8A"),
        Color.FromHex("#3D8FD8"),
        Color.FromHex("#8C6BD6"),
        Color.FromHex("#C9508F"),
    ];

    public static readonly Color CurtainRed = Color.FromHex("#C8473E");
    public static readonly Color CurtainShade = Color.FromHex("#9E3530");
    public static readonly Color SwipeBlue = Color.FromHex("#3D6FC4");

    public const float KSpaceXs = 8;
    public const float KSpaceS = 16;
    public const float KSpaceM = 24;
    public const float KSpaceL = 32;
    public const float KSpaceXl = 48;

    public const float KCornerRadius = 20;
    public const float KTapTarget = 72;

    public const float KTitleSize = 56;
    public const float KHeadingSize = 36;
    public const float KBodySize = 26;
    public const float KSmallSize = 20;

    /// <summary>
    /// Other timings derive from this one: the feedback popup closes in 0.8 of it, 0.2 seconds.
    /// </summary>
    public const float KPopupSeconds = 0.25f;
    public const float KOverlayHalfSeconds = 0.45f;
}
