/*
 * Shares two theme colour references as static instances and builds gradient specs from such
 * references; a spec changes nothing on its image until its ApplyColour runs.
 */
using Larkspire.Engine.UI;

namespace Larkspire.Effects;

/// <summary>The shared colour assets the screens' colour setups refer to.</summary>
public static class ThemeColours
{
    public static readonly ColourTypeReference TopBar = new("top-bar", Theme.Theme.Surface);
    public static readonly ColourTypeReference TopBarFoot = new("top-bar-foot", Theme.Theme.Background);

    /// <summary>
    /// A null bottom would give a flat gradient, as ApplyColour falls back to top.
    /// </summary>
    public static UIElementSpec GradientSpec(Image image, ColourTypeReference top, ColourTypeReference bottom) => new()
    {
        uiElementType = UIElementType.Image,
        image = image,
        primaryColourTypeReference = top,
        secondaryColourTypeReference = bottom,
        isGradient = true,
    };
}
