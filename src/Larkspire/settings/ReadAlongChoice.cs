/*
 * Turns a stored preference over on a tap and shows the outcome as the button's text. The
 * component keeps no copy of the state: the label is worked out from the PreferenceStore each time
 * it is shown.
 */
using Larkspire.Audio;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;

namespace Larkspire.Settings;

/// <summary>The grown-ups' switch for lighting up each word while a book is listened to; a tap turns it over.</summary>
public sealed class ReadAlongChoice : Component
{
    public const string KOn = "Light up the words while listening: on";
    public const string KOff = "Light up the words while listening: off";

    [SetByBuilder]
    public Button? Button;

    [SetByBuilder]
    public Label? Text;

    public bool IsOn => ReadAlongSetting.IsOn(World.Services.GetOrNull<PreferenceStore>());

    public void Toggle()
    {
        // Without a store there is nowhere to keep the choice, so the tap leaves the label as it
        // was.
        if (World.Services.GetOrNull<PreferenceStore>() is not { } preferences)
        {
            return;
        }

        ReadAlongSetting.Set(preferences, !ReadAlongSetting.IsOn(preferences));
        Show();
    }

    /// <summary>
    /// Button must be set by now: a null one is skipped here and is not subscribed later.
    /// </summary>
    protected override void OnCreated() => Button?.Clicked += Toggle;

    protected override void OnStarted() => Show();

    protected override void OnDestroyed() => Button?.Clicked -= Toggle;

    private void Show() => Text?.Text = IsOn ? KOn : KOff;
}
