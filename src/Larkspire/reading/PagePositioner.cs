using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Reading;

/// <summary>
/// Places a page view in its slot: the pivot is the point of the view that sits on the slot's anchor (a left
/// page hangs leftwards from the spine, a right page rightwards), and the view keeps the book's page shape,
/// as large as its slot allows. The spine shade follows the side the spine is on.
/// </summary>
public sealed class PagePositioner : Component
{
    [SetByBuilder]
    public RatioFitter? Fitter;

    [SetByBuilder]
    public SpineShade? Spine;

    public Vector2 Pivot
    {
        set
        {
            Transform.Pivot = value;
            if (Spine is not null)
            {
                Spine.Side = value.X switch
                {
                    >= 0.75f => SpineSide.Right,
                    <= 0.25f => SpineSide.Left,
                    _ => SpineSide.None,
                };
            }
        }
    }

    public float AspectRatio
    {
        set
        {
            if (Fitter is not null)
            {
                Fitter.AspectRatio = value;
            }
        }
    }
}
