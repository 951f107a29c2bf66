using System.Collections;
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Frame;

namespace Larkspire.Start;

/// <summary>
/// The start scene's way on: once the grown-up is identified it says the books are coming until the catalogue is
/// loaded, then hands over to the profile selection, once.
/// </summary>
public sealed class FirstScreenHandOver : Component
{
    public const string KGettingReady = "Getting the books ready…";

    [SetByBuilder]
    public ParentSignIn? SignIn;

    [SetByBuilder]
    public SceneNavigator? Navigator;

    public Label? Waiting;

    private bool _started;

    protected override void OnCreated() => SignIn?.SignedIn += HandOver;

    protected override void OnStarted()
    {
        // Signed in before this started (a remembered grown-up goes on at once).
        if (SignIn is { IsSignedIn: true })
        {
            HandOver();
        }
    }

    protected override void OnDestroyed() => SignIn?.SignedIn -= HandOver;

    private void HandOver()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        StartRoutine(WaitForBooks());
    }

    private IEnumerator WaitForBooks()
    {
        if (RepositoryManager.BookRepository?.IsReady() != true)
        {
            Waiting?.GameObject.SetActive(true);
            yield return new WaitUntil(() => RepositoryManager.BookRepository?.IsReady() == true);
        }

        // Started straight into a book (the command line's deep link): that change is the way on, not this one.
        if (World.Scenes.FindObjectOfType<Reading.OpenBookDeepLink>(includeInactive: true) is not null || Reading.BookManager.Instance?._currentbook is not null)
        {
            yield break;
        }

        Navigator?.NavigateToFirstScreen();
    }
}
