using System.Numerics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>
/// Where an object sits inside its parent's rectangle. Coordinates are in the parent's layout units with
/// (0, 0) at the top-left and y growing downwards; anchors and pivot are fractions of the parent's and the
/// object's own size. The object's size is the anchored span plus <see cref="SizeDelta"/>; its pivot sits at
/// the anchor reference point plus <see cref="AnchoredPosition"/>. Scale applies about the pivot and to the
/// whole subtree. A root object with an <see cref="IRootSpace"/> (a <see cref="Canvas"/>) takes its rectangle
/// and scale from it; any other root fills the window at one layout unit per pixel.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>The object's size in its own layout units.</summary>
    public Vector2 Size => LocalRect.Size;

    /// <summary>The rectangle in the parent's layout units, measured from the parent's top-left corner.</summary>
    public RectF LocalRect =>
        GameObject.Parent is null && GameObject.GetComponent<IRootSpace>() is { } root
            ? new RectF(0, 0, Units(root.ScreenRect.Width, root.Scale), Units(root.ScreenRect.Height, root.Scale))
            : ComputeLocal(ParentLocalSize());

    /// <summary>The object's rectangle on screen, in pixels.</summary>
    public RectF ScreenRect => ComputeWorld().Rect;

    /// <summary>Screen pixels per layout unit of this object (its own scale included).</summary>
    public Vector2 WorldScale => ComputeWorld().Scale;

    public RectTransform? ParentRect => GameObject.Parent?.Transform;

    /// <summary>A scale about the centre owned by controls (a pressed button shrinks a little), whatever the pivot.</summary>
    internal float TransitionScale { get; set; } = 1f;

    /// <summary>Stretches to fill the parent, with the given margins (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (fractions), with a fixed size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    /// <summary>Sets the size on one axis (0 = horizontal, 1 = vertical), keeping the anchors.</summary>
    public void SetSize(int axis, float size)
    {
        var parent = ParentLocalSize();
        var delta = SizeDelta;
        if (axis == 0)
        {
            delta.X = size - ((AnchorMax.X - AnchorMin.X) * parent.X);
        }
        else
        {
            delta.Y = size - ((AnchorMax.Y - AnchorMin.Y) * parent.Y);
        }

        SizeDelta = delta;
    }

    /// <summary>Sets the size on both axes, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        SetSize(0, size.X);
        SetSize(1, size.Y);
    }

    /// <summary>A screen point in this object's layout units, measured from its own top-left corner.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var (rect, scale) = ComputeWorld();
        return new Vector2(Units(screenPoint.X - rect.X, scale.X), Units(screenPoint.Y - rect.Y, scale.Y));
    }

    internal (RectF Rect, Vector2 Scale) ComputeWorld()
    {
        if (GameObject.Parent is null)
        {
            if (GameObject.GetComponent<IRootSpace>() is { } root)
            {
                return (root.ScreenRect, new Vector2(root.Scale));
            }

            var screen = World.ScreenSize;
            return ComputeIn(new RectF(0, 0, screen.X, screen.Y), Vector2.One);
        }

        var (parentRect, parentScale) = GameObject.Parent.Transform.ComputeWorld();
        return ComputeIn(parentRect, parentScale);
    }

    /// <summary>The screen rectangle and scale inside a parent whose own screen rectangle and scale are given.</summary>
    internal (RectF Rect, Vector2 Scale) ComputeIn(RectF parentRect, Vector2 parentScale)
    {
        var parentLocal = new Vector2(Units(parentRect.Width, parentScale.X), Units(parentRect.Height, parentScale.Y));
        var local = ComputeLocal(parentLocal);
        var scale = parentScale * LocalScale;
        var pivotLocal = new Vector2(local.X + (local.Width * Pivot.X), local.Y + (local.Height * Pivot.Y));
        var pivotWorld = parentRect.Position + (pivotLocal * parentScale);
        var size = local.Size * scale;
        var rect = new RectF(pivotWorld.X - (size.X * Pivot.X), pivotWorld.Y - (size.Y * Pivot.Y), size.X, size.Y);
        return TransitionScale == 1f
            ? (rect, scale)
            : (RectF.FromCenter(rect.Center, size * TransitionScale), scale * TransitionScale);
    }

    /// <summary>The rectangle in the parent's layout units, before this object's own scale.</summary>
    internal RectF ComputeLocal(Vector2 parentSize)
    {
        var ax0 = AnchorMin.X * parentSize.X;
        var ax1 = AnchorMax.X * parentSize.X;
        var ay0 = AnchorMin.Y * parentSize.Y;
        var ay1 = AnchorMax.Y * parentSize.Y;
        var w = ax1 - ax0 + SizeDelta.X;
        var h = ay1 - ay0 + SizeDelta.Y;
        var px = ax0 + ((ax1 - ax0) * Pivot.X) + AnchoredPosition.X;
        var py = ay0 + ((ay1 - ay0) * Pivot.Y) + AnchoredPosition.Y;
        return new RectF(px - (w * Pivot.X), py - (h * Pivot.Y), w, h);
    }

    private Vector2 ParentLocalSize()
    {
        if (GameObject.Parent is null)
        {
            return World.ScreenSize;
        }

        return GameObject.Parent.Transform.Size;
    }

    private static float Units(float pixels, float scale) => scale == 0 ? 0 : pixels / scale;
}
