using System.Numerics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>
/// A scroll view: moves <see cref="Content"/> (a child of <see cref="Viewport"/>) by dragging, with inertia
/// after release, and by the wheel (not with Control held, which is a pinch). The content never leaves the
/// viewport's edges: it is clamped so its top (left) edge stays at or above the viewport's and, when it is
/// taller than the viewport, its bottom edge at or below. Give the viewport a <see cref="RectMask"/> and a
/// raycast target (an image, transparent if need be) so drags anywhere in it land here. Movement and clamping
/// run after layout, so a content that grew or shrank this frame is clamped at once.
/// </summary>
public sealed class ScrollRect : Component,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _previousOffset;
    private Vector2 _reportedOffset;
    private bool _dragging;
    private bool _reportedMisplacedContent;

    /// <summary>Raised with the normalized position (see <see cref="NormalizedPosition"/>) when the content moved.</summary>
    public event Action<Vector2>? ValueChanged;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window onto the content; by default this object's own rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of its speed the content keeps after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Layout units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Gliding speed in layout units per second (positive moves towards the end).</summary>
    public Vector2 Velocity { get; private set; }

    /// <summary>How far the content is scrolled from its start, in layout units (0 at the top-left).</summary>
    public Vector2 ScrollOffset
    {
        get => CurrentOffset() ?? Vector2.Zero;
        set => SetOffset(value);
    }

    /// <summary>The largest <see cref="ScrollOffset"/>: how much of the content does not fit.</summary>
    public Vector2 MaxScrollOffset => Measure() is { } m ? m.Max : Vector2.Zero;

    /// <summary>0 at the left and 1 at the right; 1 at the top and 0 at the bottom. Content that fits reads (0, 1).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            var max = MaxScrollOffset;
            SetOffset(new Vector2(Math.Clamp(value.X, 0f, 1f) * max.X, (1f - Math.Clamp(value.Y, 0f, 1f)) * max.Y));
        }
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            var max = MaxScrollOffset.Y;
            return max <= 0 ? 1f : 1f - Math.Clamp(ScrollOffset.Y / max, 0f, 1f);
        }
        set => NormalizedPosition = new Vector2(HorizontalNormalizedPosition, value);
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            var max = MaxScrollOffset.X;
            return max <= 0 ? 0f : Math.Clamp(ScrollOffset.X / max, 0f, 1f);
        }
        set => NormalizedPosition = new Vector2(value, VerticalNormalizedPosition);
    }

    public void ScrollToTop()
    {
        StopMovement();
        SetOffset(ScrollOffset with { Y = 0 });
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => StopMovement();

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        StopMovement();
        _previousOffset = ScrollOffset;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || CurrentOffset() is not { } offset)
        {
            return;
        }

        var scale = (Viewport ?? Transform).WorldScale;
        var delta = new Vector2(
            Horizontal && scale.X != 0 ? eventData.Delta.X / scale.X : 0,
            Vertical && scale.Y != 0 ? eventData.Delta.Y / scale.Y : 0);
        SetOffset(offset - delta);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _dragging = false;
        if (!Inertia)
        {
            StopMovement();
        }
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (eventData.Control || CurrentOffset() is not { } offset)
        {
            return;
        }

        StopMovement();
        var step = eventData.ScrollDelta * ScrollSensitivity;
        SetOffset(Vertical ? offset with { Y = offset.Y - step } : Horizontal ? offset with { X = offset.X - step } : offset);
    }

    protected override void OnDisabled()
    {
        _dragging = false;
        StopMovement();
    }

    /// <summary>Glides, clamps and reports movement; the UI system calls it after each layout.</summary>
    internal void AfterLayout(float deltaTime)
    {
        if (CurrentOffset() is not { } offset)
        {
            return;
        }

        if (_dragging)
        {
            if (deltaTime > 0)
            {
                var frameVelocity = (offset - _previousOffset) / deltaTime;
                Velocity = Vector2.Lerp(Velocity, frameVelocity, Math.Clamp(deltaTime * 10f, 0f, 1f));
            }
        }
        else if (Velocity != Vector2.Zero && deltaTime > 0)
        {
            offset += Velocity * deltaTime;
            Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), deltaTime);
            if (Velocity.Length() < 1f)
            {
                Velocity = Vector2.Zero;
            }
        }

        SetOffset(offset);
        _previousOffset = ScrollOffset;
        if (Velocity != Vector2.Zero)
        {
            World.Motion.KeepMoving();
        }

        if (_reportedOffset != _previousOffset)
        {
            World.Motion.KeepMoving();
            _reportedOffset = _previousOffset;
            var position = NormalizedPosition;
            foreach (var listener in ValueChanged?.GetInvocationList() ?? [])
            {
                Guard(() => ((Action<Vector2>)listener).Invoke(position));
            }
        }
    }

    private (RectF Content, Vector2 Viewport, Vector2 Max)? Measure()
    {
        var viewport = Viewport ?? Transform;
        if (Content is not { IsAlive: true } content)
        {
            return null;
        }

        if (content.ParentRect != viewport)
        {
            if (!_reportedMisplacedContent)
            {
                _reportedMisplacedContent = true;
                Log.Error($"The scroll view {GameObject.Path} cannot move its content: it is not a child of the viewport");
            }

            return null;
        }

        var rect = content.LocalRect;
        var size = viewport.Size;
        return (rect, size, new Vector2(MathF.Max(0, rect.Width - size.X), MathF.Max(0, rect.Height - size.Y)));
    }

    private Vector2? CurrentOffset() => Measure() is { } m ? new Vector2(-m.Content.X, -m.Content.Y) : null;

    private void SetOffset(Vector2 wanted)
    {
        if (Measure() is not { } m)
        {
            return;
        }

        var current = new Vector2(-m.Content.X, -m.Content.Y);
        var clamped = new Vector2(
            Horizontal ? Math.Clamp(wanted.X, 0, m.Max.X) : current.X,
            Vertical ? Math.Clamp(wanted.Y, 0, m.Max.Y) : current.Y);
        if (clamped.X != wanted.X)
        {
            Velocity = Velocity with { X = 0 };
        }

        if (clamped.Y != wanted.Y)
        {
            Velocity = Velocity with { Y = 0 };
        }

        if (clamped != current)
        {
            Content!.AnchoredPosition -= clamped - current;
        }
    }
}
