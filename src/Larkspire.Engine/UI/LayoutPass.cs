using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>
/// One layout of a tree, in four steps: sizes wanted across (children first), widths set (parents first),
/// sizes wanted down (children first), heights set (parents first). On each object the self-sizing
/// controllers run before the groups that place its children.
/// </summary>
internal static class LayoutPass
{
    public static void Run(GameObject root)
    {
        CalculateInputs(root, horizontal: true);
        SetLayout(root, horizontal: true);
        CalculateInputs(root, horizontal: false);
        SetLayout(root, horizontal: false);
    }

    private static void CalculateInputs(GameObject obj, bool horizontal)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CalculateInputs(children[i], horizontal);
        }

        foreach (var c in obj.Components)
        {
            if (c is ILayoutElement element && c.IsActiveAndEnabled)
            {
                Component.Guard(horizontal ? element.CalculateLayoutInputHorizontal : element.CalculateLayoutInputVertical);
            }
        }
    }

    private static void SetLayout(GameObject obj, bool horizontal)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var c in obj.Components)
            {
                if (c is ILayoutController controller && c.IsActiveAndEnabled && (c is ILayoutSelfController) == (pass == 0))
                {
                    Component.Guard(horizontal ? controller.SetLayoutHorizontal : controller.SetLayoutVertical);
                }
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            SetLayout(children[i], horizontal);
        }
    }
}
