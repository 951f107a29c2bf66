/*
 * Stores a corner and a size and computes edges and centre from them on each read, so they cannot
 * disagree.
 */
using System.Numerics;

namespace Larkspire.Engine.Core;

/// <summary>An axis-aligned rectangle in screen pixels, y growing downwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Left => X;

    public float Top => Y;

    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>
    /// Right and bottom edges are excluded, so a point on the border shared by two adjoining
    /// rectangles belongs to one only.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public RectF Intersect(RectF other)
    {
        var l = MathF.Max(Left, other.Left);
        var t = MathF.Max(Top, other.Top);
        var r = MathF.Min(Right, other.Right);
        var b = MathF.Min(Bottom, other.Bottom);
        // Touching or separate rectangles give zero size, not a negative one: spans 0 to 10 and 20
        // to 30 give width 0 at 20.
        return r <= l || b <= t ? new RectF(l, t, 0, 0) : new RectF(l, t, r - l, b - t);
    }

    public RectF Inset(float amount) => new(X + amount, Y + amount, Width - (2 * amount), Height - (2 * amount));

    public static RectF FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - (size.X / 2f), center.Y - (size.Y / 2f), size.X, size.Y);

    public override string ToString() => $"({X:0.#}, {Y:0.#}, {Width:0.#}x{Height:0.#})";
}
