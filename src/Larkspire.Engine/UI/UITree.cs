using System.Numerics;
using System.Runtime.CompilerServices;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>
/// The canvases of a world flattened into draw order, with each object's rectangle, scale, clip, alpha and
/// input flags, and hit testing against it. Rebuilt into the same buffers each time, so a rebuild allocates
/// nothing once the buffers have grown to the tree's size.
/// </summary>
internal sealed class UITree
{
    private static readonly Comparison<(Canvas Canvas, int Index)> CanvasOrder = static (a, b) =>
        a.Canvas.SortOrder != b.Canvas.SortOrder ? a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder) : a.Index.CompareTo(b.Index);

    private readonly List<UINode> _nodes = [];
    private readonly List<(Canvas Canvas, int Index)> _canvases = [];

    /// <summary>The nodes in draw order (bottom first); a masking object adds a second node where its clip ends.</summary>
    public List<UINode> Nodes => _nodes;

    /// <summary>The frame the tree was last built in.</summary>
    public long BuiltInFrame { get; private set; } = -1;

    public void Rebuild(World world)
    {
        _nodes.Clear();
        BuiltInFrame = world.Time.FrameCount;
        var screen = new RectF(0, 0, world.ScreenSize.X, world.ScreenSize.Y);
        CollectCanvases(world);
        foreach (var (canvas, _) in _canvases)
        {
            Walk(canvas.GameObject, canvas.ScreenRect, new Vector2(canvas.Scale), screen, false, 1f, true, true, isRoot: true);
        }
    }

    /// <summary>The active root canvases in draw order, as found by the last <see cref="CollectCanvases"/>.</summary>
    public int CanvasCount => _canvases.Count;

    public Canvas CanvasAt(int index) => _canvases[index].Canvas;

    /// <summary>The topmost raycast target under a screen point (later in draw order is higher), if any.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var node = _nodes[i];
            if (node.EndsClip || !node.BlocksRaycasts || !node.Clip.Contains(point) || !node.Object.IsAlive)
            {
                continue;
            }

            var components = node.Object.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.HitTest(point, node.Rect))
                {
                    return node.Object;
                }
            }
        }

        return null;
    }

    /// <summary>Finds the root canvases in draw order: sort order, then scene order, then place among the roots.</summary>
    public void CollectCanvases(World world)
    {
        _canvases.Clear();
        var scenes = world.Scenes;
        AddCanvases(scenes.Boot);
        var loaded = scenes.LoadedScenes;
        for (var i = 0; i < loaded.Count; i++)
        {
            AddCanvases(loaded[i]);
        }

        AddCanvases(scenes.Persistent);
        _canvases.Sort(CanvasOrder);
    }

    private void AddCanvases(Scene scene)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveInHierarchy && roots[i].GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
            {
                _canvases.Add((canvas, _canvases.Count));
            }
        }
    }

    private void Walk(
        GameObject obj, RectF parentRect, Vector2 parentScale, RectF clip, bool masked, float alpha, bool interactable, bool blocks, bool isRoot = false)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        var (rect, scale) = isRoot ? (parentRect, parentScale) : obj.Transform.ComputeIn(parentRect, parentScale);
        if (obj.FirstWithRole(ComponentRoles.CanvasGroup) is { IsActiveAndEnabled: true } found)
        {
            var group = Unsafe.As<CanvasGroup>(found);
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }

        RectF? childClip = obj.FirstWithRole(ComponentRoles.RectMask) is { IsActiveAndEnabled: true } ? clip.Intersect(rect) : null;
        _nodes.Add(new UINode(obj, rect, scale, clip, alpha, interactable, blocks, masked, childClip, false));
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], rect, scale, childClip ?? clip, masked || childClip is not null, alpha, interactable, blocks);
        }

        if (childClip is not null)
        {
            _nodes.Add(new UINode(obj, rect, scale, clip, alpha, interactable, blocks, masked, null, true));
        }
    }
}
