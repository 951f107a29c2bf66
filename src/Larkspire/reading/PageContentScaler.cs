using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Reading;

/// <summary>
/// Lays out what a page view draws itself (its contents rows, the end-of-book panel) at one reference width
/// and scales it to the page, so its type grows and shrinks with the page as a printed page would.
/// </summary>
public sealed class PageContentScaler : Component, ILayoutSelfController
{
    public float ReferenceWidth = 440f;

    public void SetLayoutHorizontal() => Fit();

    public void SetLayoutVertical() => Fit();

    private void Fit()
    {
        var parent = Transform.ParentRect?.Size ?? World.ScreenSize;
        if (parent.X <= 0 || parent.Y <= 0 || ReferenceWidth <= 0)
        {
            return;
        }

        var scale = parent.X / ReferenceWidth;
        Transform.Place(new Vector2(0.5f, 0.5f), parent / scale, pivot: new Vector2(0.5f, 0.5f));
        Transform.LocalScale = new Vector2(scale);
    }
}
