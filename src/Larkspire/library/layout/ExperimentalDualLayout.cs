using System.Numerics;

namespace Larkspire.Library;

/// <summary>
/// A flexible grid that can also share its container between its children by percentages: heights in
/// portrait, widths in landscape. The lists are normalised in place to sum 1.
/// </summary>
public sealed class ExperimentalDualLayout : GridFlex
{
    public List<float> LandScapeFlexPercents = [];

    public List<float> PortraitFlexPercents = [];

    public bool UsePercentages;

    public override void SetChildren()
    {
        base.SetChildren();
        if (!UsePercentages)
        {
            return;
        }

        var portrait = HeightPerWidth > 1;
        var percents = portrait ? PortraitFlexPercents : LandScapeFlexPercents;
        var sum = percents.Where(p => p > 0).Sum();
        if (sum <= 0)
        {
            return;
        }

        for (var i = 0; i < percents.Count; i++)
        {
            percents[i] = Math.Max(0f, percents[i]) / sum;
        }

        var children = GameObject.Children;
        var last = Math.Max(1, children.Count - 1);
        var size = Transform.Size;
        for (var i = 0; i < children.Count && i < percents.Count; i++)
        {
            var child = children[i].Transform;
            if (portrait)
            {
                child.SetSize(1, size.Y * percents[i]);
                child.Pivot = new Vector2(0.5f, 1 - (i / (float)last));
            }
            else
            {
                child.SetSize(0, size.X * percents[i]);
                child.Pivot = new Vector2(i / (float)last, 0.5f);
            }
        }
    }
}
