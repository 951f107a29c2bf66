using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.UI;

/// <summary>
/// Runs the UI of one world: routes the pointer in the early update (before components update), lays out in
/// the late update (after components), and draws the canvases when the host renders. Hosts add one to each
/// world: <c>world.AddSystem(new UISystem())</c>.
/// <para>
/// Pointer routing: the target is the topmost raycast target under the pointer (later in draw order is higher)
/// whose object is active, inside every mask above it and not in a canvas group that lets the pointer
/// through. Each notice goes to the nearest object, from the target upwards, with a handler for it. A press
/// selects the nearest <see cref="ISelectHandler"/> (an interactable control) or clears the selection; a drag
/// starts once the pointer has moved <see cref="KDragThresholdPixels"/> and, when the dragged object is not
/// the pressed one (a scroll view behind a button), cancels the press so no click follows.
/// </para>
/// </summary>
public sealed class UISystem : IWorldSystem
{
    public const float KDragThresholdPixels = 8f;
    public const float KDoubleClickSeconds = 0.35f;
    public const float KDoubleClickPixels = 16f;

    private readonly List<UINode> _nodes = [];
    private readonly List<GameObject> _hoverChain = [];
    private readonly List<GameObject> _hoverScratch = [];
    private readonly PointerEventData _pointer = new();
    private World? _world;
    private Vector2? _lastPosition;
    private GameObject? _pressed;
    private GameObject? _dragTarget;
    private bool _pressActive;
    private bool _eligibleForClick;
    private GameObject? _lastClicked;
    private double _lastClickTime = double.NegativeInfinity;
    private Vector2 _lastClickPosition;
    private int _pendingClickCount;

    /// <summary>The selected object: it has keyboard focus (an input field being edited) or was last pressed.</summary>
    public GameObject? Selected { get; private set; }

    /// <summary>True while an input field takes the keyboard; app shortcuts should stay quiet then.</summary>
    public bool HasKeyboardFocus => Selected is { IsAlive: true } s && s.GetComponent<InputField>() is { IsFocused: true };

    /// <summary>Moves the selection, telling the old object it was deselected and the new one it was selected.</summary>
    public void SetSelected(GameObject? target)
    {
        if (target == Selected)
        {
            return;
        }

        var old = Selected;
        Selected = target;
        if (old is { IsAlive: true })
        {
            Send<IDeselectHandler>(old, static h => h.OnDeselect());
        }

        if (target is not null && Selected == target)
        {
            Send<ISelectHandler>(target, static h => h.OnSelect());
        }
    }

    public void EarlyUpdate(World world)
    {
        _world = world;
        Refresh(world);
        if (Selected is { } selected && (!selected.IsAlive || !selected.ActiveInHierarchy))
        {
            SetSelected(null);
        }

        var input = world.Input;
        var position = input.PointerPosition;
        var hit = RaycastNodes(position);
        _pointer.Delta = _lastPosition is { } last ? position - last : Vector2.Zero;
        _pointer.Position = position;
        _pointer.Hovered = hit;
        _pointer.Control = input.Control;
        _lastPosition = position;

        UpdateHover(hit);
        if (input.PointerPressedThisFrame)
        {
            Press(hit, position, world.Time.TimeSinceStart);
        }
        else if (input.PointerDown && _pressActive)
        {
            Move(position);
        }

        if (input.PointerReleasedThisFrame && _pressActive)
        {
            Release(hit, position, world.Time.TimeSinceStart);
        }

        if (input.WheelDelta != 0)
        {
            _pointer.ScrollDelta = input.WheelDelta;
            if (FindHandler<IScrollHandler>(hit) is { } scrollTarget)
            {
                Send<IScrollHandler>(scrollTarget, h => h.OnScroll(_pointer));
            }

            _pointer.ScrollDelta = 0;
        }
    }

    public void LateUpdate(World world)
    {
        _world = world;
        foreach (var canvas in Canvases(world))
        {
            LayoutPass.Run(canvas.GameObject);
        }

        foreach (var canvas in Canvases(world))
        {
            foreach (var scroll in canvas.GameObject.GetComponentsInChildren<ScrollRect>())
            {
                if (scroll.IsActiveAndEnabled)
                {
                    Component.Guard(() => scroll.AfterLayout(world.Time.DeltaTime));
                }
            }
        }
    }

    public void Render(World world, IRenderer renderer)
    {
        _world = world;
        Refresh(world);
        foreach (var node in _nodes)
        {
            if (node.EndsClip)
            {
                renderer.PopClip();
                continue;
            }

            if (node.Alpha > 0 && (!node.Masked || Overlaps(node.Rect, node.Clip)))
            {
                DrawGraphics(renderer, node);
            }

            if (node.ChildClip is { } clip)
            {
                renderer.PushClip(clip);
            }
        }
    }

    /// <summary>The object the pointer would land on at a screen point (the topmost raycast target), if any.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        if (_world is { } world)
        {
            Refresh(world);
        }

        return RaycastNodes(screenPoint);
    }

    /// <summary>
    /// Every visible element in draw order (bottom first), for automation and tests: each image and non-empty
    /// label, and each control (buttons, toggles, input fields, scroll views and any component that takes
    /// clicks). An element is visible when its object is active, the alpha of its canvas groups is above zero,
    /// its graphic's colour is not transparent, and its rectangle shows inside the window and every mask above
    /// it. A control's <see cref="UIElementInfo.Text"/> joins the texts of the visible labels inside it (a scroll
    /// view reports none, so a search by text finds the controls inside it rather than the view); it is
    /// <see cref="UIElementInfo.Interactable"/> when it accepts input (its own setting and its canvas groups)
    /// and a click at the centre of its visible part would reach it rather than something drawn above. A
    /// script's "click the control whose label contains TEXT" therefore takes the last interactable entry whose
    /// text contains TEXT and clicks the centre of its rectangle clipped to the window.
    /// </summary>
    public IReadOnlyList<UIElementInfo> ListVisibleElements(World world)
    {
        _world = world;
        Refresh(world);
        var screen = new RectF(0, 0, world.ScreenSize.X, world.ScreenSize.Y);
        var result = new List<UIElementInfo>();
        for (var i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            if (!IsVisible(node, screen, out var visible))
            {
                continue;
            }

            foreach (var c in node.Object.Components)
            {
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }

                if (IsControl(c))
                {
                    var accepts = c is Selectable s ? s.IsInteractable() : node.Interactable;
                    var reachable = accepts && IsWithin(RaycastNodes(visible.Center), node.Object);
                    var text = c is ScrollRect ? "" : ControlText(i, screen);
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

    internal static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is T && c.IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }

        return null;
    }

    internal static void Send<T>(GameObject target, Action<T> notice) where T : class
    {
        if (!target.IsAlive)
        {
            return;
        }

        foreach (var c in target.Components.ToArray())
        {
            if (c is T handler && c.IsActiveAndEnabled)
            {
                Component.Guard(() => notice(handler));
            }
        }
    }

    private static bool IsControl(Component c) =>
        c is Selectable or ScrollRect || (c is IPointerClickHandler or IPointerDownHandler && c is not Graphic);

    private static bool IsWithin(GameObject? hit, GameObject ancestor)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsVisible(UINode node, RectF screen, out RectF visible)
    {
        visible = node.Rect.Intersect(node.Clip).Intersect(screen);
        return !node.EndsClip && node.Alpha > 0.01f && visible.Width > 0 && visible.Height > 0;
    }

    /// <summary>The texts of the visible labels in the subtree of the node at <paramref name="index"/>.</summary>
    private string ControlText(int index, RectF screen)
    {
        var owner = _nodes[index].Object;
        var texts = new List<string>();
        for (var i = index; i < _nodes.Count && IsWithin(_nodes[i].Object, owner); i++)
        {
            if (!IsVisible(_nodes[i], screen, out _))
            {
                continue;
            }

            foreach (var c in _nodes[i].Object.Components)
            {
                if (c is Label { IsActiveAndEnabled: true } label && label.Color.Alpha > 0.01f && label.VisibleText.Length > 0)
                {
                    texts.Add(label.VisibleText);
                }
            }
        }

        return string.Join(" ", texts);
    }

    private static bool Overlaps(RectF a, RectF b) =>
        a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    private static void DrawGraphics(IRenderer renderer, UINode node)
    {
        var context = new UIDrawContext(renderer, node.Rect, node.Scale, node.Alpha, node.Clip);
        var components = node.Object.Components;
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var c in components)
            {
                if (c is Graphic g && g.DrawsFirst == (pass == 0) && g.IsActiveAndEnabled)
                {
                    Component.Guard(() => g.Draw(context));
                }
            }
        }
    }

    /// <summary>Root canvases in draw order: sort order, then scene order, then place among the roots.</summary>
    private static List<Canvas> Canvases(World world)
    {
        var found = new List<(Canvas Canvas, int Index)>();
        foreach (var scene in world.Scenes.AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.ActiveInHierarchy && root.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
                {
                    found.Add((canvas, found.Count));
                }
            }
        }

        found.Sort(static (a, b) => a.Canvas.SortOrder != b.Canvas.SortOrder
            ? a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder)
            : a.Index.CompareTo(b.Index));
        return found.ConvertAll(static f => f.Canvas);
    }

    private void Refresh(World world)
    {
        _nodes.Clear();
        var screen = new RectF(0, 0, world.ScreenSize.X, world.ScreenSize.Y);
        foreach (var canvas in Canvases(world))
        {
            var root = canvas.GameObject;
            Walk(root, canvas.ScreenRect, new Vector2(canvas.Scale), screen, false, 1f, true, true, isRoot: true);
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
        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }

        RectF? childClip = obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true } ? clip.Intersect(rect) : null;
        _nodes.Add(new UINode(obj, rect, scale, clip, alpha, interactable, blocks, masked, childClip, false));
        foreach (var child in obj.Children)
        {
            Walk(child, rect, scale, childClip ?? clip, masked || childClip is not null, alpha, interactable, blocks);
        }

        if (childClip is not null)
        {
            _nodes.Add(new UINode(obj, rect, scale, clip, alpha, interactable, blocks, masked, null, true));
        }
    }

    private GameObject? RaycastNodes(Vector2 point)
    {
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var node = _nodes[i];
            if (node.EndsClip || !node.BlocksRaycasts || !node.Clip.Contains(point) || !node.Object.IsAlive)
            {
                continue;
            }

            foreach (var c in node.Object.Components)
            {
                if (c is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.HitTest(point, node.Rect))
                {
                    return node.Object;
                }
            }
        }

        return null;
    }

    private void UpdateHover(GameObject? hit)
    {
        var chain = _hoverScratch;
        chain.Clear();
        for (var o = hit; o is not null; o = o.Parent)
        {
            chain.Add(o);
        }

        foreach (var old in _hoverChain)
        {
            if (!chain.Contains(old))
            {
                Send<IPointerExitHandler>(old, h => h.OnPointerExit(_pointer));
            }
        }

        foreach (var now in chain)
        {
            if (!_hoverChain.Contains(now))
            {
                Send<IPointerEnterHandler>(now, h => h.OnPointerEnter(_pointer));
            }
        }

        _hoverChain.Clear();
        _hoverChain.AddRange(chain);
    }

    private void Press(GameObject? hit, Vector2 position, double now)
    {
        _pressActive = true;
        _eligibleForClick = true;
        _pointer.PressPosition = position;
        _pointer.Dragging = false;

        var selectTarget = FindHandler<ISelectHandler>(hit);
        if (selectTarget?.GetComponent<Selectable>() is { } selectable && !selectable.IsInteractable())
        {
            selectTarget = null;
        }

        SetSelected(selectTarget);

        _pressed = FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit);
        _pendingClickCount = _pressed is not null && _pressed == _lastClicked && now - _lastClickTime <= KDoubleClickSeconds
            && Vector2.Distance(position, _lastClickPosition) <= KDoubleClickPixels
                ? _pointer.ClickCount + 1
                : 1;
        _pointer.Pressed = _pressed;
        if (_pressed is not null)
        {
            Send<IPointerDownHandler>(_pressed, h => h.OnPointerDown(_pointer));
        }

        _dragTarget = FindHandler<IDragHandler>(hit);
        if (_dragTarget is not null)
        {
            Send<IInitializePotentialDragHandler>(_dragTarget, h => h.OnInitializePotentialDrag(_pointer));
        }
    }

    private void Move(Vector2 position)
    {
        if (!_pointer.Dragging && _dragTarget is { IsAlive: true } target
            && Vector2.Distance(position, _pointer.PressPosition) >= KDragThresholdPixels)
        {
            _pointer.Dragging = true;
            Send<IBeginDragHandler>(target, h => h.OnBeginDrag(_pointer));
            if (_pressed is not null && _pressed != target)
            {
                Send<IPointerUpHandler>(_pressed, h => h.OnPointerUp(_pointer));
                _eligibleForClick = false;
                _pressed = null;
                _pointer.Pressed = null;
            }
        }

        if (_pointer.Dragging && _pointer.Delta != Vector2.Zero && _dragTarget is { IsAlive: true } dragged)
        {
            Send<IDragHandler>(dragged, h => h.OnDrag(_pointer));
        }
    }

    private void Release(GameObject? hit, Vector2 position, double now)
    {
        if (_pointer.Dragging && _pointer.Delta != Vector2.Zero && _dragTarget is { IsAlive: true } moved)
        {
            Send<IDragHandler>(moved, h => h.OnDrag(_pointer));
        }

        if (_pressed is { } pressed)
        {
            Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(_pointer));
            if (_eligibleForClick && FindHandler<IPointerClickHandler>(hit) == pressed)
            {
                _pointer.ClickCount = _pendingClickCount;
                _lastClicked = pressed;
                _lastClickTime = now;
                _lastClickPosition = position;
                Send<IPointerClickHandler>(pressed, h => h.OnPointerClick(_pointer));
            }
        }

        if (_pointer.Dragging && _dragTarget is { IsAlive: true } dragged)
        {
            Send<IEndDragHandler>(dragged, h => h.OnEndDrag(_pointer));
        }

        _pointer.Dragging = false;
        _pointer.Pressed = null;
        _pressed = null;
        _dragTarget = null;
        _pressActive = false;
    }
}
