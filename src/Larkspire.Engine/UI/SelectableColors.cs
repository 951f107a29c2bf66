using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>The tints a control puts on its target graphic in each state, and how long a change takes.</summary>
public readonly record struct SelectableColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration)
{
    public static SelectableColors Default { get; } = new(
        Color.White,
        new Color(245, 245, 245),
        new Color(200, 200, 200),
        new Color(200, 200, 200, 128),
        0.1f);
}
