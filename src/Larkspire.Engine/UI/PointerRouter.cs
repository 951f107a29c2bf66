using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Input;

namespace Larkspire.Engine.UI;

/// <summary>
/// Turns the pointer's frames into UI notices. The target is the topmost raycast target under the pointer;
/// each notice goes to the nearest object, from the target upwards, with a handler for it. A press selects the
/// nearest <see cref="ISelectHandler"/> (an interactable control) or clears the selection; a drag starts once
/// the pointer has moved <see cref="UISystem.KDragThresholdPixels"/> and, when the dragged object is not the
/// pressed one (a scroll view behind a button), cancels the press so no click follows.
/// </summary>
internal sealed class PointerRouter(UISystem ui)
{
    private readonly List<GameObject> _hoverChain = [];
    private readonly List<GameObject> _hoverScratch = [];
    private readonly PointerEventData _pointer = new();
    private Vector2? _lastPosition;
    private GameObject? _pressed;
    private GameObject? _dragTarget;
    private bool _pressActive;
    private bool _eligibleForClick;
    private GameObject? _lastClicked;
    private double _lastClickTime = double.NegativeInfinity;
    private Vector2 _lastClickPosition;
    private int _pendingClickCount;

    /// <summary>True from a press until its release: a control is being pressed or dragged.</summary>
    public bool IsPressing => _pressActive;

    /// <summary>Routes one frame of pointer input; <paramref name="hit"/> is what lies under the pointer now.</summary>
    public void Route(InputState input, GameObject? hit, double now)
    {
        var position = input.PointerPosition;
        _pointer.Delta = _lastPosition is { } last ? position - last : Vector2.Zero;
        _pointer.Position = position;
        _pointer.Hovered = hit;
        _pointer.Control = input.Control;
        _lastPosition = position;

        UpdateHover(hit);
        if (input.PointerPressedThisFrame)
        {
            Press(hit, position, now);
        }
        else if (input.PointerDown && _pressActive)
        {
            Move(position);
        }

        if (input.PointerReleasedThisFrame && _pressActive)
        {
            Release(hit, position, now);
        }

        if (input.WheelDelta != 0)
        {
            _pointer.ScrollDelta = input.WheelDelta;
            if (UIEvents.FindHandler<IScrollHandler>(hit) is { } scrollTarget)
            {
                UIEvents.Send<IScrollHandler>(scrollTarget, h => h.OnScroll(_pointer));
            }

            _pointer.ScrollDelta = 0;
        }
    }

    /// <summary>
    /// Someone else took the pointer over (a pan or pinch of the view behind): the pressed control is told the
    /// pointer went up and no click follows the release.
    /// </summary>
    public void CancelPress()
    {
        if (_pressed is { } pressed)
        {
            UIEvents.Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(_pointer));
        }

        _eligibleForClick = false;
        _pressed = null;
        _pointer.Pressed = null;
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
                UIEvents.Send<IPointerExitHandler>(old, h => h.OnPointerExit(_pointer));
            }
        }

        foreach (var now in chain)
        {
            if (!_hoverChain.Contains(now))
            {
                UIEvents.Send<IPointerEnterHandler>(now, h => h.OnPointerEnter(_pointer));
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

        var selectTarget = UIEvents.FindHandler<ISelectHandler>(hit);
        if (selectTarget?.GetComponent<Selectable>() is { } selectable && !selectable.IsInteractable())
        {
            selectTarget = null;
        }

        ui.SetSelected(selectTarget);

        _pressed = UIEvents.FindHandler<IPointerDownHandler>(hit) ?? UIEvents.FindHandler<IPointerClickHandler>(hit);
        _pendingClickCount = _pressed is not null && _pressed == _lastClicked && now - _lastClickTime <= UISystem.KDoubleClickSeconds
            && Vector2.Distance(position, _lastClickPosition) <= UISystem.KDoubleClickPixels
                ? _pointer.ClickCount + 1
                : 1;
        _pointer.Pressed = _pressed;
        if (_pressed is not null)
        {
            UIEvents.Send<IPointerDownHandler>(_pressed, h => h.OnPointerDown(_pointer));
        }

        _dragTarget = UIEvents.FindHandler<IDragHandler>(hit);
        if (_dragTarget is not null)
        {
            UIEvents.Send<IInitializePotentialDragHandler>(_dragTarget, h => h.OnInitializePotentialDrag(_pointer));
        }
    }

    private void Move(Vector2 position)
    {
        if (!_pointer.Dragging && _dragTarget is { IsAlive: true } target
            && Vector2.Distance(position, _pointer.PressPosition) >= UISystem.KDragThresholdPixels)
        {
            _pointer.Dragging = true;
            UIEvents.Send<IBeginDragHandler>(target, h => h.OnBeginDrag(_pointer));
            if (_pressed is not null && _pressed != target)
            {
                UIEvents.Send<IPointerUpHandler>(_pressed, h => h.OnPointerUp(_pointer));
                _eligibleForClick = false;
                _pressed = null;
                _pointer.Pressed = null;
            }
        }

        if (_pointer.Dragging && _pointer.Delta != Vector2.Zero && _dragTarget is { IsAlive: true } dragged)
        {
            UIEvents.Send<IDragHandler>(dragged, h => h.OnDrag(_pointer));
        }
    }

    private void Release(GameObject? hit, Vector2 position, double now)
    {
        if (_pointer.Dragging && _pointer.Delta != Vector2.Zero && _dragTarget is { IsAlive: true } moved)
        {
            UIEvents.Send<IDragHandler>(moved, h => h.OnDrag(_pointer));
        }

        if (_pressed is { } pressed)
        {
            UIEvents.Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(_pointer));
            if (_eligibleForClick && UIEvents.FindHandler<IPointerClickHandler>(hit) == pressed)
            {
                _pointer.ClickCount = _pendingClickCount;
                _lastClicked = pressed;
                _lastClickTime = now;
                _lastClickPosition = position;
                UIEvents.Send<IPointerClickHandler>(pressed, h => h.OnPointerClick(_pointer));
            }
        }

        if (_pointer.Dragging && _dragTarget is { IsAlive: true } dragged)
        {
            UIEvents.Send<IEndDragHandler>(dragged, h => h.OnEndDrag(_pointer));
        }

        _pointer.Dragging = false;
        _pointer.Pressed = null;
        _pressed = null;
        _dragTarget = null;
        _pressActive = false;
    }
}
