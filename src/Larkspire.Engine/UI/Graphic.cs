using System.Numerics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>
/// A component that draws inside its object's rectangle and may catch the pointer. The UI system draws the
/// graphics of an object in component order (shadows first), before the object's children.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can land on this graphic (and so on the controls above it in the tree).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The kind shown in element listings.</summary>
    public virtual string Kind => GetType().Name;

    /// <summary>The text a person reads on this graphic, without markup; empty for pictures.</summary>
    public virtual string VisibleText => "";

    /// <summary>A tint that controls put on their target graphic for their visual states.</summary>
    internal Color TransitionTint { get; set; } = Color.White;

    internal virtual bool DrawsFirst => false;

    public abstract void Draw(UIDrawContext context);

    /// <summary>Whether a screen point inside the graphic's rectangle counts as a hit.</summary>
    public virtual bool HitTest(Vector2 screenPoint, RectF rect) => rect.Contains(screenPoint);

    /// <summary>The colour to draw with: own colour, state tint and the groups' alpha.</summary>
    protected Color EffectiveColor(in UIDrawContext context) => EffectiveColor(Color, context);

    protected Color EffectiveColor(Color color, in UIDrawContext context) =>
        color.Multiply(TransitionTint).MultiplyAlpha(context.Alpha);
}
