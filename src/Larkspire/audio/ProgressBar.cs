using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Audio;

/// <summary>The narration's progress under the book: a filled bar with a mark at its middle between the left and the right page.</summary>
public sealed class ProgressBar : Component
{
    [SetByBuilder]
    public Image? Bar;

    [SetByBuilder]
    public GameObject? pageSplitter;

    public void ToggleHalfwayMark(bool toggle) => pageSplitter?.SetActive(toggle);

    public void fillBar(float progress)
    {
        if (Bar is not null)
        {
            Bar.FillAmount = float.IsFinite(progress) ? Math.Clamp(progress, 0f, 1f) : 0f;
        }
    }
}
