using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.UI;

namespace Larkspire.Audio;

/// <summary>
/// A switch that shows the play picture while off and the pause picture while on: a picture on
/// <see cref="ButtonImage"/>, or a drawn shape on <see cref="ButtonIcon"/>, whichever the scene gives it.
/// </summary>
public sealed class SpriteSwapToggleSwitch : ToggleSwitch
{
    public Sprite? playSprite;

    public Sprite? pauseSprite;

    public Image? ButtonImage;

    [SetByBuilder]
    public Icon? ButtonIcon;

    public IconShape PlayShape = IconShape.Play;

    public IconShape PauseShape = IconShape.Pause;

    protected override void OnCreated()
    {
        base.OnCreated();
        Show(isToggleOn);
    }

    protected override void HandleClickEvent(bool newState) => Show(newState);

    protected override void HandleResetEvent(bool newState) => Show(newState);

    private void Show(bool on)
    {
        if (ButtonImage is not null && (on ? pauseSprite : playSprite) is { } sprite)
        {
            ButtonImage.Sprite = sprite;
        }

        if (ButtonIcon is not null)
        {
            ButtonIcon.Shape = on ? PauseShape : PlayShape;
        }
    }
}
