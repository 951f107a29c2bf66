using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Reading;

/// <summary>The reading controls' buttons: back to the library, to the contents page, and show or hide the controls.</summary>
public sealed class ReadingSceneControlsPanelInput : Component
{
    [SetByBuilder]
    public Button? ContentButton;

    /// <summary>Raised when the contents button is pressed; listeners add and remove themselves directly.</summary>
    public Action? OnContentsReturn;

    private bool _areControlsVisible;

    public delegate void ChangeControlsDisplaySetting(bool areControlsVisible);

    public delegate void BackButtonClicked();

    public event ChangeControlsDisplaySetting? changeControlsDisplaySetting;

    public event BackButtonClicked? OnBackButtonPressed;

    /// <summary>The visibility last asked for.</summary>
    public bool AreControlsVisible => _areControlsVisible;

    public void ToggleControlsDisplay() => SetControlsVisible(!_areControlsVisible);

    public void SetControlsVisible(bool visible)
    {
        _areControlsVisible = visible;
        changeControlsDisplaySetting?.Invoke(visible);
    }

    public void ReturnToContents() => OnContentsReturn?.Invoke();

    public void Back() => OnBackButtonPressed?.Invoke();

    protected override void OnStarted()
    {
        var bookScene = World.Scenes.FindObjectOfType<BookScene>();
        ContentButton?.GameObject.SetActive(bookScene?.DoesBookHaveContentsPage() ?? false);
    }
}
