/*
 * Lists what can be seen in a built UI tree, in draw order. Read skips nodes that are clipped away
 * or nearly transparent, then adds an entry for each enabled control or visible graphic, so one
 * object can yield several. ControlText gathers the label texts for a control's entry; those
 * labels also get entries of their own.
 */
using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>
/// The visible elements of a built <see cref="UITree"/> as automation and tests read them; see
/// <see cref="UISystem.ListVisibleElements"/> for what counts as visible, as a control's text and as reachable.
/// </summary>
internal static class UIElementList
{
    public static List<UIElementInfo> Read(UITree tree, RectF screen)
    {
        var nodes = tree.Nodes;
        var result = new List<UIElementInfo>();
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (!IsVisible(node, screen, out var visible))
            {
                continue;
            }

            var components = node.Object.Components;
            for (var k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }

                if (IsControl(c))
                {
                    var accepts = c is Selectable s ? s.IsInteractable() : node.Interactable;
                    // Tests the centre of the visible part, not of the whole rectangle. A hit on a
                    // child, such as a button's label, counts as reaching the control.
                    var reachable = accepts && UIEvents.IsWithin(tree.Raycast(visible.Center), node.Object);
                    var text = c is ScrollRect ? "" : ControlText(nodes, i, screen);
                    // Reports the unclipped rectangle, although visibility and the hit test use
                    // the clipped one.
                    result.Add(new UIElementInfo(node.Object.Path, c.GetType().Name, node.Rect, text, reachable));
                }
                else if (c is Graphic g and not Shadow && g.Color.Alpha * node.Alpha > 0.01f)
                {
                    var text = g.VisibleText;
                    if (g is Label && text.Length == 0)
                    {
                        continue;
                    }

                    result.Add(new UIElementInfo(node.Object.Path, g.Kind, node.Rect, text, false));
                }
            }
        }

        return result;
    }

    /// <summary>
    /// A graphic that merely handles clicks is not a control and is listed as a graphic.
    /// </summary>
    private static bool IsControl(Component c) =>
        c is Selectable or ScrollRect || (c is IPointerClickHandler or IPointerDownHandler && c is not Graphic);

    private static bool IsVisible(UINode node, RectF screen, out RectF visible)
    {
        visible = node.Rect.Intersect(node.Clip).Intersect(screen);
        // Nodes that only mark the end of a clip are rejected here, so an object is not listed
        // twice.
        return !node.EndsClip && node.Alpha > 0.01f && visible.Width > 0 && visible.Height > 0;
    }

    /// <summary>The texts of the visible labels in the subtree of the node at <paramref name="index"/>.</summary>
    private static string ControlText(List<UINode> nodes, int index, RectF screen)
    {
        var owner = nodes[index].Object;
        var texts = new List<string>();
        // Relies on a subtree's nodes standing together after their owner, so the first node
        // outside it ends the search.
        for (var i = index; i < nodes.Count && UIEvents.IsWithin(nodes[i].Object, owner); i++)
        {
            if (!IsVisible(nodes[i], screen, out _))
            {
                continue;
            }

            var components = nodes[i].Object.Components;
            for (var k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c is Label { IsActiveAndEnabled: true } label && label.Color.Alpha > 0.01f && label.VisibleText.Length > 0)
                {
                    texts.Add(label.VisibleText);
                }
            }
        }

        return string.Join(" ", texts);
    }
}
