using System.Numerics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>
/// Places the active children of its object (those not marked <see cref="LayoutElement.IgnoreLayout"/>) inside
/// its rectangle less <see cref="Padding"/>, and reports the size that needs. The UI system runs the four steps
/// every frame in its late update; a subclass may override any of them and call the base first.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    private readonly List<RectTransform> _children = [];
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    public RectOffset Padding { get; set; }

    /// <summary>Where the block of children sits when it is smaller than the padded rectangle.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public float MinWidth => _totalMin.X;

    public float PreferredWidth => _totalPreferred.X;

    public float FlexibleWidth => _totalFlexible.X;

    public float MinHeight => _totalMin.Y;

    public float PreferredHeight => _totalPreferred.Y;

    public float FlexibleHeight => _totalFlexible.Y;

    public virtual int LayoutPriority => 0;

    /// <summary>The children being laid out, in order; gathered in the first step.</summary>
    protected List<RectTransform> RectChildren => _children;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _children.Clear();
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(child.Transform))
            {
                _children.Add(child.Transform);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = min;
            _totalPreferred.X = preferred;
            _totalFlexible.X = flexible;
        }
        else
        {
            _totalMin.Y = min;
            _totalPreferred.Y = preferred;
            _totalFlexible.Y = flexible;
        }
    }

    protected float TotalMin(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;

    protected float TotalPreferred(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;

    protected float TotalFlexible(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    /// <summary>Where a block needing <paramref name="requiredSpaceWithoutPadding"/> starts on an axis, by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var size = axis == 0 ? Transform.Size.X : Transform.Size.Y;
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var surplus = size - padding - requiredSpaceWithoutPadding;
        var fraction = axis == 0 ? ChildAlignment.ToFraction().X : ChildAlignment.ToFraction().Y;
        return (axis == 0 ? Padding.Left : Padding.Top) + (surplus * fraction);
    }

    /// <summary>Anchors a child to the top-left on one axis and puts its near edge at <paramref name="position"/>.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float? size = null)
    {
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        var delta = child.SizeDelta;
        var anchored = child.AnchoredPosition;
        if (axis == 0)
        {
            anchorMin.X = 0;
            anchorMax.X = 0;
            delta.X = size ?? child.Size.X;
            anchored.X = position + (delta.X * child.Pivot.X);
        }
        else
        {
            anchorMin.Y = 0;
            anchorMax.Y = 0;
            delta.Y = size ?? child.Size.Y;
            anchored.Y = position + (delta.Y * child.Pivot.Y);
        }

        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.SizeDelta = delta;
        child.AnchoredPosition = anchored;
    }
}
