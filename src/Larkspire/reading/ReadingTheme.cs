using Larkspire.Engine.Core;

namespace Larkspire.Reading;

/// <summary>The reading scene's own colours, sizes and motion, next to the app's shared theme.</summary>
public static class ReadingTheme
{
    /// <summary>The table the book lies on: a little deeper than the app's background, so white pages stand out.</summary>
    public static readonly Color Backdrop = Color.FromHex("#EADFCB");
    public static readonly Color Page = Color.FromHex("#FFFFFF");
    public static readonly Color NovelPaper = Color.FromHex("#FFFCF4");
    public static readonly Color PageShadow = new(60, 40, 20, 70);
    public static readonly Color Spine = new(70, 45, 20, 80);
    public static readonly Color ControlFace = Color.FromHex("#FFFFFF");
    public static readonly Color ControlIcon = Color.FromHex("#3D7DD8");
    public static readonly Color ControlShadow = new(40, 30, 20, 55);
    public static readonly Color TopBar = new(255, 250, 242, 240);
    public static readonly Color PageLabelFace = new(255, 255, 255, 200);
    public static readonly Color HelpBarFace = Color.FromHex("#3D4A6B");
    public static readonly Color HelpBarText = Color.FromHex("#FFFFFF");
    public static readonly Color FavouriteHeart = Color.FromHex("#E4536B");
    public static readonly Color FavouriteHeartOff = Color.FromHex("#C9BFC7");
    public static readonly Color ChapterRowFace = Color.FromHex("#F7F1E6");
    public static readonly Color ChapterDots = Color.FromHex("#9A93A3");

    /// <summary>Room kept free around the book on every side.</summary>
    public const float KBookMargin = 24;

    public const float KPageTurnButton = 104;
    public const float KControlButton = 80;
    public const float KTopBarHeight = 112;
    public const float KPageLabelHeight = 52;
    public const float KPageLabelSize = 26;
    public const float KHelpBarHeight = 72;
    public const float KHelpBarWidth = 420;
    public const float KHelpTextSize = 28;
    public const float KChapterRowHeight = 76;

    /// <summary>How long the controls stay up after they were shown, except on the last spread.</summary>
    public const float KControlsAutoHideSeconds = 4f;

    /// <summary>How long the "Rotate device" tip shows.</summary>
    public const float KRotateTipSeconds = 4f;

    public const float KSlideSeconds = 0.3f;
}
