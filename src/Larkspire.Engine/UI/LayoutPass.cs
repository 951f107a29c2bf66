using System.Runtime.CompilerServices;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>
/// One layout of a tree, in four steps: sizes wanted across (children first), widths set (parents first),
/// sizes wanted down (children first), heights set (parents first). On each object the self-sizing
/// controllers run before the groups that place its children. It runs every frame, so it walks by index,
/// calls without delegates and reads each component's layout roles instead of testing its type: it allocates
/// nothing.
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

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if ((components[i].Roles & ComponentRoles.LayoutElement) != 0 && components[i].IsActiveAndEnabled)
            {
                var element = Unsafe.As<ILayoutElement>(components[i]);
                try
                {
                    if (horizontal)
                    {
                        element.CalculateLayoutInputHorizontal();
                    }
                    else
                    {
                        element.CalculateLayoutInputVertical();
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    private static void SetLayout(GameObject obj, bool horizontal)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                var roles = c.Roles;
                if ((roles & ComponentRoles.LayoutController) != 0 && c.IsActiveAndEnabled && ((roles & ComponentRoles.LayoutSelfController) != 0) == (pass == 0))
                {
                    var controller = Unsafe.As<ILayoutController>(c);
                    try
                    {
                        if (horizontal)
                        {
                            controller.SetLayoutHorizontal();
                        }
                        else
                        {
                            controller.SetLayoutVertical();
                        }
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                    }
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
