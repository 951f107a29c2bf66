/*
 * Checks each easing curve at its start, middle and end.
 */
using Larkspire.Engine.Animation;

namespace Larkspire.Engine.Tests.Animation;

public sealed class EasingTests
{
    /// <summary>
    /// Out back overshoots: at 0.5 it is already about 1.0877, above its end value.
    /// </summary>
    public static TheoryData<string, Func<float, float>, float> Curves => new()
    {
        { "linear", Easing.Linear, 0.5f },
        { "in quad", Easing.InQuad, 0.25f },
        { "out quad", Easing.OutQuad, 0.75f },
        { "in-out quad", Easing.InOutQuad, 0.5f },
        { "in cubic", Easing.InCubic, 0.125f },
        { "out cubic", Easing.OutCubic, 0.875f },
        { "in-out cubic", Easing.InOutCubic, 0.5f },
        { "out back", Easing.OutBack, 1.0877f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_starts_at_0_ends_exactly_at_1_and_passes_its_midpoint(string name, Func<float, float> curve, float middle)
    {
        Assert.Equal(0f, curve(0), 5);
        // Compared without tolerance, unlike the start, so that a finished track rests on its
        // exact end value, such as an alpha of 1.
        Assert.True(curve(1) == 1f, $"{name} ends at {curve(1)}");
        Assert.Equal(middle, curve(0.5f), 3);
    }
}
