using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>
/// Base of the controls: whether they accept input, and how they look in each state (normal, highlighted
/// under the pointer, pressed, disabled): a tint on <see cref="TargetGraphic"/> and a scale of the object,
/// both easing over <see cref="SelectableColors.FadeDuration"/>.
/// </summary>
public abstract class Selectable : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _scaleFrom = 1f;
    private float _scaleTo = 1f;
    private float _elapsed;
    private bool _hasState;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; by default the first graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>When false, states change neither tint nor scale.</summary>
    public bool Transition { get; set; } = true;

    public SelectableColors Colors { get; set; } = SelectableColors.Default;

    /// <summary>The object's scale while pressed (1 keeps it; a child's button squeezes to about 0.95).</summary>
    public float PressedScale { get; set; } = 1f;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool IsSelected { get; private set; }

    public SelectableState CurrentState =>
        !IsInteractable() ? SelectableState.Disabled
        : IsPointerDown ? SelectableState.Pressed
        : IsPointerInside ? SelectableState.Highlighted
        : SelectableState.Normal;

    /// <summary>Its own setting and every enclosing canvas group allow input.</summary>
    public bool IsInteractable()
    {
        if (!Interactable)
        {
            return false;
        }

        for (var o = GameObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData) => IsPointerDown = IsInteractable();

    public virtual void OnPointerUp(PointerEventData eventData) => IsPointerDown = false;

    public virtual void OnSelect() => IsSelected = true;

    public virtual void OnDeselect() => IsSelected = false;

    protected override void OnCreated() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnabled()
    {
        _hasState = false;
        ApplyState(instant: true);
    }

    protected override void OnDisabled()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        ApplyState(instant: true);
    }

    protected internal override void OnUpdate() => ApplyState(instant: false);

    private void ApplyState(bool instant)
    {
        var (tint, scale) = Transition && IsActiveAndEnabled ? Look(CurrentState) : (Color.White, 1f);
        if (!_hasState || tint != _tintTo || scale != _scaleTo)
        {
            _tintFrom = instant || !_hasState ? tint : CurrentTint();
            _scaleFrom = instant || !_hasState ? scale : CurrentScale();
            _tintTo = tint;
            _scaleTo = scale;
            _elapsed = World.Time.DeltaTime;
            _hasState = true;
        }
        else
        {
            _elapsed += World.Time.DeltaTime;
        }

        if (instant)
        {
            _elapsed = float.MaxValue;
        }

        if (TargetGraphic is { IsAlive: true } target)
        {
            target.TransitionTint = CurrentTint();
        }

        Transform.TransitionScale = CurrentScale();
        if (Progress < 1f)
        {
            World.Motion.KeepMoving();
        }
    }

    private (Color Tint, float Scale) Look(SelectableState state) => state switch
    {
        SelectableState.Disabled => (Colors.Disabled, 1f),
        SelectableState.Pressed => (Colors.Pressed, PressedScale),
        SelectableState.Highlighted => (Colors.Highlighted, 1f),
        _ => (Colors.Normal, 1f),
    };

    private float Progress => Colors.FadeDuration <= 0 ? 1f : Math.Clamp(_elapsed / Colors.FadeDuration, 0f, 1f);

    private Color CurrentTint() => Color.Lerp(_tintFrom, _tintTo, Progress);

    private float CurrentScale() => float.Lerp(_scaleFrom, _scaleTo, Progress);
}
