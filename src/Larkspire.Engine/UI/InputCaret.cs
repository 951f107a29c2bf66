/*
 * Draws the caret as a thin bar, using the text layout of the Label on the same object; InputField
 * attaches it there and sets Field when editing begins.
 */
using System.Numerics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>The blinking caret of an <see cref="InputField"/>, drawn over the field's text label.</summary>
internal sealed class InputCaret : Graphic
{
    public InputCaret() => RaycastTarget = false;

    public InputField? Field { get; set; }

    public override string Kind => "Caret";

    public override void Draw(UIDrawContext context)
    {
        if (Field is not { IsFocused: true, CaretVisible: true } field || GetComponent<Label>() is not { } label)
        {
            return;
        }

        // The label measures in layout units, so pixels are divided by the scale here and
        // multiplied back below: 200 pixels at scale 2 are 100 units.
        var box = new Vector2(context.Rect.Width / context.Scale.X, context.Rect.Height / context.Scale.Y);
        var layout = label.GetLayout(box);
        if (layout is null)
        {
            return;
        }

        var (position, height) = layout.CaretAt(field.CaretPosition);
        var origin = label.TextOrigin(box, layout);
        var top = context.Rect.Position + ((origin + position) * context.Scale);
        // At least one pixel wide, so a small scale cannot make it vanish.
        var width = MathF.Max(1f, field.CaretWidth * context.Scale.X);
        context.Renderer.FillRect(new RectF(top.X - (width / 2f), top.Y, width, height * context.Scale.Y), EffectiveColor(field.CaretColor, context));
    }

    public override bool HitTest(Vector2 screenPoint, RectF rect) => false;
}
