using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Reading;

/// <summary>Fades a whole button, icon and all, while it does not accept taps.</summary>
public sealed class DisabledFade : Component
{
    public const float KDisabledAlpha = 0.35f;

    [SetByBuilder]
    public Button? Button;

    private CanvasGroup? _group;

    protected override void OnCreated() => _group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    protected override void OnLateUpdate()
    {
        if (Button is not null && _group is not null)
        {
            _group.Alpha = Button.Interactable ? 1f : KDisabledAlpha;
        }
    }
}
