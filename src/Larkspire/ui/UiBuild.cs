using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;

namespace Larkspire.UI;

/// <summary>The small pieces of interface that the scene and popup builders put together again and again.</summary>
public static class UiBuild
{
    /// <summary>A plain colour over the whole of the parent.</summary>
    public static void AddBackdrop(GameObject parent, string name, Color colour)
    {
        var backdrop = new GameObject(name, parent);
        backdrop.Transform.Stretch();
        backdrop.AddComponent<Image>(i => i.Color = colour);
    }

    /// <summary>A child that covers the given fractions of its parent exactly.</summary>
    public static GameObject AddSpan(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var span = new GameObject(name, parent);
        span.Transform.AnchorMin = anchorMin;
        span.Transform.AnchorMax = anchorMax;
        span.Transform.SizeDelta = Vector2.Zero;
        return span;
    }

    /// <summary>
    /// A child along the top edge of its parent, its full width less <paramref name="inset"/> at each side, with
    /// its top edge <paramref name="top"/> below the parent's.
    /// </summary>
    public static GameObject AddTopStrip(GameObject parent, string name, float height, float inset = 0, float top = 0)
    {
        var strip = new GameObject(name, parent);
        strip.Transform.AnchorMin = Vector2.Zero;
        strip.Transform.AnchorMax = new Vector2(1, 0);
        strip.Transform.Pivot = new Vector2(0.5f, 0);
        strip.Transform.SizeDelta = new Vector2(0 - (2 * inset), height);
        strip.Transform.AnchoredPosition = new Vector2(0, top);
        return strip;
    }

    /// <summary>Text that the pointer passes through to whatever lies under it.</summary>
    public static Label AddText(GameObject obj, string text, float size, FontStyle style, TextAnchor alignment, Color colour) =>
        obj.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.FontStyle = style;
            l.Alignment = alignment;
            l.Color = colour;
            l.RaycastTarget = false;
        });

    /// <summary>A rounded face over a soft shadow of the same corners.</summary>
    public static Image AddRoundedFace(GameObject obj, Color face, float cornerRadius, Color shadow, Vector2 shadowOffset, float shadowSoftness)
    {
        obj.AddComponent<Shadow>(s =>
        {
            s.Color = shadow;
            s.Offset = shadowOffset;
            s.Softness = shadowSoftness;
            s.CornerRadius = cornerRadius;
        });
        return obj.AddComponent<Image>(i =>
        {
            i.Color = face;
            i.CornerRadius = cornerRadius;
        });
    }
}
