using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Profiles;

namespace Larkspire.Effects;

/// <summary>
/// Tints chosen images with the active child's favourite colour when it starts, each keeping its own alpha.
/// Without a child, or with a colour that is blank or not an HTML colour, the images keep the scene's colours.
/// </summary>
public sealed class UIColourChanger : Component
{
    public List<Image> imagesToTintWithProfileColour = [];

    protected override void OnStarted()
    {
        var favourite = ProfileManager.Instance?.ActiveChild?.FavouriteColour;
        if (string.IsNullOrWhiteSpace(favourite) || !Color.TryParseHtml("#" + favourite, out var colour))
        {
            return;
        }

        foreach (var image in imagesToTintWithProfileColour)
        {
            image.Color = UIElementSpec.ChangeRGB(image.Color, colour);
        }
    }
}
