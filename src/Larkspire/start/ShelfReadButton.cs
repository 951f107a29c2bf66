/*
 * Drives one button through two looks, waiting and ready, and opens the library from the second.
 * OnCreated hooks the click and sets the waiting look, then OnStarted runs a routine that waits
 * for the book repository, sets IsReady and switches the look. OpenShelf acts only when IsReady is
 * set.
 */
using System.Collections;
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Frame;

namespace Larkspire.Start;

/// <summary>
/// The start scene's way to the library: it says the books are coming until the catalogue is loaded, then
/// invites the child in and, when tapped, swipes over to the library.
/// </summary>
public sealed class ShelfReadButton : Component
{
    public const string KLetsRead = "Let's read!";
    public const string KGettingReady = "Getting the books ready…";

    [SetByBuilder]
    public Button? Button;

    [SetByBuilder]
    public Image? Face;

    [SetByBuilder]
    public Label? Text;

    private readonly SceneChangeGuard _leaving = new();

    public bool IsReady { get; private set; }

    protected override void OnCreated()
    {
        if (Button is not null)
        {
            Button.Clicked += OpenShelf;
        }

        ShowWaiting();
    }

    protected override void OnStarted() => StartRoutine(WaitForBooks());

    protected override void OnDestroyed()
    {
        if (Button is not null)
        {
            Button.Clicked -= OpenShelf;
        }
    }

    private IEnumerator WaitForBooks()
    {
        // Comparing with true makes a missing repository count as not ready, and because the
        // condition looks it up afresh, one that is set later is still found.
        yield return new WaitUntil(() => RepositoryManager.BookRepository?.IsReady() == true);
        IsReady = true;
        if (Button is not null)
        {
            Button.Interactable = true;
        }

        if (Face is not null)
        {
            Face.Color = Theme.Theme.Accent;
        }

        if (Text is not null)
        {
            Text.Text = KLetsRead;
            Text.FontSize = Theme.Theme.KHeadingSize;
            Text.Color = Color.White;
        }
    }

    /// <summary>
    /// WaitForBooks undoes this property by property, so anything added here needs its counterpart
    /// there, or the button keeps part of its waiting look.
    /// </summary>
    private void ShowWaiting()
    {
        if (Button is not null)
        {
            Button.Interactable = false;
        }

        if (Face is not null)
        {
            Face.Color = Theme.Theme.SurfaceSunken;
        }

        if (Text is not null)
        {
            Text.Text = KGettingReady;
            Text.FontSize = Theme.Theme.KBodySize;
            Text.Color = Theme.Theme.InkSoft;
        }
    }

    private void OpenShelf()
    {
        // Checked apart from Interactable, so a click raised by other means before the books are
        // loaded does nothing.
        if (IsReady)
        {
            _leaving.TryChange([SceneNames.Library], [SceneNames.Start], TransitionType.CircleSwipe, 1.0f);
        }
    }
}
