using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Effects;

/// <summary>A thin band along the inside of a bar's bottom edge in the active child's colour, so a child sees the screen is theirs.</summary>
public static class ChildColourBand
{
    public const float KHeight = 6;

    /// <summary>Adds the band under <paramref name="bar"/>; it stays the theme's accent when there is no child colour.</summary>
    public static Image Add(GameObject bar, Color fallback)
    {
        var band = new GameObject("ChildColourBand", bar);
        band.Transform.AnchorMin = new Vector2(0, 1);
        band.Transform.AnchorMax = Vector2.One;
        band.Transform.Pivot = new Vector2(0.5f, 1);
        band.Transform.SizeDelta = new Vector2(0, KHeight);
        var image = band.AddComponent<Image>(i =>
        {
            i.Color = fallback;
            i.RaycastTarget = false;
        });
        bar.AddComponent<UIColourChanger>(c => c.imagesToTintWithProfileColour = [image]);
        return image;
    }
}
