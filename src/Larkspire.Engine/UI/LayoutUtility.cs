/*
 * Settles on one size per axis when several components of an object report their own. The size
 * methods all go through Get, where the highest priority wins; axis 0 is the width and any other
 * value the height.
 */
namespace Larkspire.Engine.UI;

/// <summary>Reads the sizes an object reports through its <see cref="ILayoutElement"/> components.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? Get(rect, static e => e.MinWidth, 0) : Get(rect, static e => e.MinHeight, 0);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        axis == 0
            ? MathF.Max(GetMinSize(rect, 0), Get(rect, static e => e.PreferredWidth, 0))
            : MathF.Max(GetMinSize(rect, 1), Get(rect, static e => e.PreferredHeight, 0));

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? Get(rect, static e => e.FlexibleWidth, 0) : Get(rect, static e => e.FlexibleHeight, 0);

    /// <summary>
    /// A disabled LayoutElement does not take its object out of layout.
    /// </summary>
    public static bool IgnoresLayout(RectTransform rect) =>
        rect.GameObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true };

    private static float Get(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        var value = fallback;
        var priority = int.MinValue;
        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled)
            {
                continue;
            }

            var v = read(e);
            // Negative means unset, so a LayoutElement left at -1 lets a component of lower
            // priority answer.
            if (v < 0)
            {
                continue;
            }

            // Priority beats size: a Label (0) preferring 120 loses to a LayoutElement (1)
            // preferring 80. At equal priority the larger value wins.
            if (e.LayoutPriority > priority)
            {
                priority = e.LayoutPriority;
                value = v;
            }
            else if (e.LayoutPriority == priority && v > value)
            {
                value = v;
            }
        }

        return value;
    }
}
