/*
 * Works in two passes per axis (0 is width, 1 is height): the Calculate methods total the
 * children's sizes and pass them to SetLayoutInputForAxis, then the Set methods read the totals
 * and place each child. An axis must therefore be calculated before it is set. IsVertical,
 * supplied by the subclass, decides on which axis sizes add up and on which the largest child
 * counts. Both passes take their numbers from ChildSizes, so they agree.
 */
namespace Larkspire.Engine.UI;

/// <summary>
/// Places children one after another along one axis with <see cref="Spacing"/> between them. By default each
/// child keeps its own size; with <c>ChildControl…</c> the group sizes children from their reported sizes, and
/// with <c>ChildForceExpand…</c> they share the spare room.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalculateAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalculateAlongAxis(1);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    private void CalculateAlongAxis(int axis)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // True on the axis the children do not follow: width (0) in a vertical group, height (1)
        // in a horizontal one.
        var across = IsVertical ^ (axis == 1);
        var totalMin = padding;
        var totalPreferred = padding;
        var totalFlexible = 0f;
        foreach (var child in RectChildren)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }

        // The loop adds spacing after each child, so one gap is taken back: three children have
        // two gaps. An empty group keeps just its padding.
        if (!across && RectChildren.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }

        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var size = axis == 0 ? Transform.Size.X : Transform.Size.Y;
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var alignment = axis == 0 ? ChildAlignment.ToFraction().X : ChildAlignment.ToFraction().Y;
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (IsVertical ^ (axis == 1))
        {
            var inner = size - padding;
            foreach (var child in RectChildren)
            {
                var (min, preferred, flexible) = ChildSizes(child, axis);
                // With inner 100, min 20 and preferred 60, a flexible child gets 100 and any other
                // 60. Taking the maximum with min keeps the upper bound from dropping below the
                // lower one, which would make Math.Clamp throw.
                var required = Math.Clamp(inner, min, flexible > 0 ? MathF.Max(min, size) : MathF.Max(min, preferred));
                var start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    SetChildAlongAxis(child, axis, start + ((required - Own(child, axis)) * alignment));
                }
            }

            return;
        }

        var position = axis == 0 ? Padding.Left : Padding.Top;
        var flexibleMultiplier = 0f;
        var surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            if (TotalFlexible(axis) == 0)
            {
                // No child can grow, so the whole run is shifted by the alignment instead. The
                // total includes padding, which is taken off to leave the content's length.
                position = GetStartOffset(axis, TotalPreferred(axis) - padding);
            }
            else
            {
                // With 100 to spare and children of flexibility 1 and 3, this is 25, so they gain
                // 25 and 75.
                flexibleMultiplier = surplus / TotalFlexible(axis);
            }
        }

        // Places children between minimum and preferred: totals of 100 and 200 in a size of 150
        // give 0.5. Equal totals are handled apart because they would divide by zero.
        var lerp = TotalMin(axis) == TotalPreferred(axis)
            ? 0f
            : Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0f, 1f);
        foreach (var child in RectChildren)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            var childSize = float.Lerp(min, preferred, lerp) + (flexible * flexibleMultiplier);
            if (control)
            {
                SetChildAlongAxis(child, axis, position, childSize);
            }
            else
            {
                // The child keeps its size and only moves within its slot: slot 80, own size 50
                // and alignment 0.5 shift it by 15.
                SetChildAlongAxis(child, axis, position + ((childSize - Own(child, axis)) * alignment));
            }

            position += childSize + Spacing;
        }
    }

    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        var control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float min;
        float preferred;
        float flexible;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = preferred = Own(child, axis);
            flexible = 0;
        }

        // Expanding lifts flexibility to at least 1, so a child that reports none still claims a
        // share, while a reported 3 stays 3.
        return (min, preferred, expand ? MathF.Max(flexible, 1) : flexible);
    }

    private static float Own(RectTransform child, int axis) => axis == 0 ? child.Size.X : child.Size.Y;
}
