using System.Numerics;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.UI;

/// <summary>
/// The root of a tree of UI objects: fills the window and scales a reference resolution to it. Only a canvas
/// on a root object counts (one deeper in a tree is an ordinary rectangle). Canvases draw by
/// <see cref="SortOrder"/>, then by scene (the engine's scene order), then by their place among the scene's roots;
/// within a canvas, parents draw before their children and earlier siblings before later ones.
/// </summary>
public sealed class Canvas : Component, IRootSpace
{
    /// <summary>The size the layout is designed for, given for landscape; in a portrait window its sides swap.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 800);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ShorterSide;

    /// <summary>For <see cref="CanvasScaleMode.WidthOrHeight"/>: 0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>For <see cref="CanvasScaleMode.ConstantPixelSize"/>: pixels per layout unit.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Higher orders draw above lower ones (popups above every scene) and receive the pointer first.</summary>
    public int SortOrder { get; set; }

    public RectF ScreenRect => new(0, 0, World.ScreenSize.X, World.ScreenSize.Y);

    public float Scale => ComputeScale(World.ScreenSize);

    /// <summary>The canvas's size in layout units for the current window.</summary>
    public Vector2 LayoutSize => Scale <= 0 ? Vector2.Zero : World.ScreenSize / Scale;

    internal float ComputeScale(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0)
        {
            return 1f;
        }

        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0)
        {
            return 1f;
        }

        if ((screen.Y > screen.X) != (reference.Y > reference.X))
        {
            reference = new Vector2(reference.Y, reference.X);
        }

        return ScaleMode switch
        {
            CanvasScaleMode.ConstantPixelSize => ScaleFactor > 0 ? ScaleFactor : 1f,
            CanvasScaleMode.WidthOrHeight => MathF.Pow(
                2f,
                float.Lerp(
                    MathF.Log2(screen.X / reference.X),
                    MathF.Log2(screen.Y / reference.Y),
                    Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
            _ => MathF.Min(screen.X, screen.Y) / MathF.Min(reference.X, reference.Y),
        };
    }
}
