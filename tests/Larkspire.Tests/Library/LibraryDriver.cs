using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Frame;
using Larkspire.Library;
using Larkspire.Profiles;
using Larkspire.Start;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Library;

/// <summary>The app on the headless host, walked into the library as a child would, with ways to find its cards.</summary>
internal sealed class LibraryDriver : IDisposable
{
    public LibraryDriver(Action<HeadlessHost>? beforeStart = null, int width = HostOptions.KDefaultWidth, int height = HostOptions.KDefaultHeight, Action<string>? prepareData = null) =>
        App = new AppHarness(beforeStart, width, height, prepareData: prepareData);

    public AppHarness App { get; }

    public World World => App.World;

    public LibraryController Controller => World.Scenes.FindObjectOfType<LibraryController>() ?? throw new InvalidOperationException("The library is not open");

    public BookPanel Panel => Controller.ActiveBookPanel ?? throw new InvalidOperationException("The library has no panel");

    public List<LibraryItemDisplay> Cards => [.. Panel.Cards.Where(c => c.IsAlive)];

    public List<LibraryItemDisplay> ShownCards => [.. Cards.Where(c => c.GameObject.ActiveInHierarchy)];

    public IEnumerable<string> ShownIds => ShownCards.Select(c => c.Book!.Id);

    public void Dispose() => App.Dispose();

    /// <summary>A child of the signed-in grown-up, saved and made the active child.</summary>
    public ChildProfile AddActiveChild(ReadingLevel level, string name = "Ada")
    {
        App.Until(() => ProfileManager.Instance is { HasActiveParent: true }, what: "the grown-up");
        var profiles = ProfileManager.Instance!;
        var child = new ChildProfile(name.ToLowerInvariant(), name, AppHarness.KGrownUp, level, "3D7DD8", null, DateTimeOffset.Now, TimeProvider.System);
        profiles.SetActiveChild(child);
        profiles.SaveChild(child);
        return child;
    }

    /// <summary>Goes on from the start scene to the profile selection, and from there to the library.</summary>
    public void Open()
    {
        App.Until(() => App.World.Scenes.IsLoaded(SceneNames.SelectProfile) && !OverlayShowing(), what: "the profile selection");
        GameManager.Instance!.StartChangeScene([SceneNames.Library], [SceneNames.SelectProfile], TransitionType.CircleSwipe, 1f);
        WaitForPanel();
    }

    /// <summary>Waits until the overlays are gone and the newest panel has moved in.</summary>
    public void WaitForPanel() =>
        App.Until(() => World.Scenes.FindObjectOfType<LibraryController>() is { ActiveBookPanel: { HasMovedIn: true } panel }
            && !OverlayShowing() && panel.GetComponent<Engine.UI.CanvasGroup>()!.Alpha >= 1f, what: "the library's panel");

    public bool OverlayShowing() => World.Scenes.LoadedScenes.Any(s => SceneWatch.IsOverlay(s.Name));

    public string[] ContentScenes() =>
        [.. World.Scenes.LoadedScenes.Select(s => s.Name).Where(n => !Enum.TryParse<TransitionType>(n, out _))];

    public FernhollowTabButton Tab(ReadingLevel level) => Controller.Tabs.Single(t => t.IsReadingLevel(level));

    public void TapTab(ReadingLevel level)
    {
        Tap(Tab(level).GetComponent<Engine.UI.Button>()!.Transform);
        WaitForPanel();
    }

    public LibraryItemDisplay Card(string bookId) => Cards.Single(c => c.Book!.Id == bookId);

    /// <summary>Scrolls the card into view and taps it.</summary>
    public void TapCard(string bookId)
    {
        var card = Card(bookId);
        ScrollTo(card);
        Tap(card.Icon!.Transform);
    }

    public void ScrollTo(LibraryItemDisplay card) => ScrollTo(card.Transform);

    /// <summary>Turns the wheel down until the book's card has been made (cards exist only near the view), then scrolls it into view.</summary>
    public LibraryItemDisplay ScrollToBook(string bookId)
    {
        var scroll = Controller.BookContainer!;
        for (var i = 0; i < 400 && !Cards.Any(c => c.Book!.Id == bookId); i++)
        {
            App.Host.Wheel(-10, scroll.Viewport!.ScreenRect.Center);
            App.Frames(2);
        }

        var card = Card(bookId);
        ScrollTo(card);
        return card;
    }

    /// <summary>Turns the wheel over the books until the whole of the target is in view.</summary>
    public void ScrollTo(Engine.UI.RectTransform target)
    {
        var scroll = Controller.BookContainer!;
        var view = scroll.Viewport!.ScreenRect;
        for (var i = 0; i < 200 && (target.ScreenRect.Top < view.Top || target.ScreenRect.Bottom > view.Bottom); i++)
        {
            App.Host.Wheel(target.ScreenRect.Top < view.Top ? 2 : -2, view.Center);
            App.Frames(2);
        }
    }

    public void Tap(Engine.UI.RectTransform target)
    {
        var centre = target.ScreenRect.Center;
        App.Host.Click(centre.X, centre.Y);
    }

    public BookSummaryDisplay OpenSummary(string bookId)
    {
        TapCard(bookId);
        App.Until(() => Controller.Summary is { } s && s.PopUpAnimator!.CurrentStateInfo.Name == "Shown", what: "the summary");
        return Controller.Summary!;
    }
}
