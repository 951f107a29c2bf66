using System.Numerics;
using System.Runtime.CompilerServices;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.UI;

/// <summary>
/// Runs the UI of one world: routes the pointer in the early update (before components update), lays out in
/// the late update (after components), and draws the canvases when the host renders. Hosts add one to each
/// world: <c>world.AddSystem(new UISystem())</c>.
/// <para>
/// The canvases are flattened into a <see cref="UITree"/> before routing and again after layout for drawing;
/// <see cref="PointerRouter"/> turns pointer frames into notices, <see cref="UIPainter"/> draws and
/// <see cref="UIElementList"/> reads the visible elements for automation. Pointer routing: the target is the
/// topmost raycast target under the pointer (later in draw order is higher) whose object is active, inside
/// every mask above it and not in a canvas group that lets the pointer through.
/// </para>
/// </summary>
public sealed class UISystem : IWorldSystem
{
    public const float KDragThresholdPixels = 8f;
    public const float KDoubleClickSeconds = 0.35f;
    public const float KDoubleClickPixels = 16f;

    private readonly UITree _tree = new();
    private readonly PointerRouter _router;
    private readonly List<ScrollRect> _scrolls = [];
    private World? _world;

    public UISystem() => _router = new PointerRouter(this);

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
            UIEvents.Send<IDeselectHandler>(old, static h => h.OnDeselect());
        }

        if (target is not null && Selected == target)
        {
            UIEvents.Send<ISelectHandler>(target, static h => h.OnSelect());
        }
    }

    public void EarlyUpdate(World world)
    {
        _world = world;
        _tree.Rebuild(world);
        if (Selected is { } selected && (!selected.IsAlive || !selected.ActiveInHierarchy))
        {
            SetSelected(null);
        }

        var input = world.Input;
        _router.Route(input, _tree.Raycast(input.PointerPosition), world.Time.TimeSinceStart);
        if (_router.IsPressing)
        {
            world.Motion.KeepMoving();
        }
    }

    public void LateUpdate(World world)
    {
        _world = world;
        _tree.CollectCanvases(world);
        for (var i = 0; i < _tree.CanvasCount; i++)
        {
            LayoutPass.Run(_tree.CanvasAt(i).GameObject);
        }

        _tree.Rebuild(world);
        foreach (var node in _tree.Nodes)
        {
            if (!node.EndsClip && node.Object.FirstWithRole(ComponentRoles.ScrollRect) is { IsActiveAndEnabled: true } scroll)
            {
                _scrolls.Add(Unsafe.As<ScrollRect>(scroll));
            }
        }

        foreach (var scroll in _scrolls)
        {
            try
            {
                scroll.AfterLayout(world.Time.DeltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        _scrolls.Clear();
    }

    public void Render(World world, IRenderer renderer)
    {
        _world = world;
        _tree.Rebuild(world);
        UIPainter.Paint(_tree.Nodes, renderer);
    }

    /// <summary>Ends the control's press under way without a click: a gesture took the pointer over.</summary>
    public void CancelPress() => _router.CancelPress();

    /// <summary>The object the pointer would land on at a screen point (the topmost raycast target), if any.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        if (_world is { } world)
        {
            _tree.Rebuild(world);
        }

        return _tree.Raycast(screenPoint);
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
        _tree.Rebuild(world);
        return UIElementList.Read(_tree, new RectF(0, 0, world.ScreenSize.X, world.ScreenSize.Y));
    }
}
