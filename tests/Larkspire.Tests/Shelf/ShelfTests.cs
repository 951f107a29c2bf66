/*
 * Follows the way from the start button to the shelf, into a book and back, and checks the cards'
 * order, shape and size as well as the asset handles they hold. OpenShelf is the usual entry: it
 * waits for the invitation to read, taps it, and returns once the swipe is over and each cover has
 * its picture. Scene changes run as overlay scenes named after a TransitionType, so tests wait for
 * the overlay to go before they look at the result.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Input;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Library;
using Larkspire.Reading;
using Larkspire.Start;
using Larkspire.Tests.Reading;
using Larkspire.Tests.Support;
using Larkspire.UI;

namespace Larkspire.Tests.Shelf;

public sealed class ShelfTests : IDisposable
{
    /// <summary>
    /// Created on first use of App, so a test that needs another window size or held background
    /// work assigns its own harness before touching App.
    /// </summary>
    private AppHarness? _harness;

    private AppHarness App => _harness ??= new AppHarness();

    public void Dispose() => _harness?.Dispose();

    private World World => App.World;

    private ShelfController Shelf => World.Scenes.FindObjectOfType<ShelfController>() ?? throw new InvalidOperationException("The shelf is not open");

    [Fact]
    public void The_start_button_waits_for_the_catalogue_then_swipes_over_to_the_shelf()
    {
        // Filled in by the callback given to the harness, and kept so that the test can release
        // the work later.
        HeldBackgroundWork? held = null;
        _harness = new AppHarness(host => host.World.Background = held = new HeldBackgroundWork(host.World.MainThread));
        App.Frames(5);

        Assert.True(App.Host.HasText(ShelfSceneBuilder.KGettingReady));
        Assert.False(App.Host.HasText(ShelfReadButton.KLetsRead));
        // Found by component and tapped by position, because the text it is normally found by is
        // not shown yet.
        var button = World.Scenes.FindObjectOfType<ShelfReadButton>()!.GetComponent<Button>()!;
        var centre = button.Transform.ScreenRect.Center;
        App.Host.Click(centre.X, centre.Y);
        App.Frames(5);
        // The early tap must have done nothing: the start scene is still the only content and no
        // swipe has begun.
        Assert.Equal([SceneNames.Start], ContentScenes());
        Assert.False(World.Scenes.IsLoaded(nameof(TransitionType.CircleSwipe)));

        // The replacement goes in before the release, so work started from then on is not held
        // back again.
        World.Background = new InlineWork(World.MainThread);
        held!.ReleaseAll();
        App.Until(() => App.Host.HasText(ShelfReadButton.KLetsRead), what: "the invitation to read");
        Assert.True(button.Transform.ScreenRect.Height >= Theme.Theme.KTapTarget);

        App.Host.ClickText(ShelfReadButton.KLetsRead);
        App.Until(() => World.Scenes.IsLoaded(nameof(TransitionType.CircleSwipe)), what: "the circle swipe");
        App.Until(() => !World.Scenes.IsLoaded(nameof(TransitionType.CircleSwipe)), what: "the swipe to end");
        Assert.Equal([SceneNames.Library], ContentScenes());
        Assert.Equal(SceneNames.Library, World.Scenes.ActiveScene.Name);
        Assert.True(GameManager.IsInitialized && RepositoryManager.IsInitialized && BookManager.IsInitialized);
    }

    [Fact]
    public void The_shelf_shows_every_starter_book_level_by_level_each_cover_at_its_own_shape()
    {
        OpenShelf();

        // Sorting by Y and then X gives the cards in reading order, row by row, whatever order the
        // list has.
        var cards = Shelf.Cards.OrderBy(c => c.Transform.ScreenRect.Y).ThenBy(c => c.Transform.ScreenRect.X).ToList();
        var books = RepositoryManager.BookRepository!.GetAllBooks();
        Assert.True(books.Count >= 18, $"only {books.Count} books in the starter library");
        Assert.Equal(books.Select(b => b.Id).Order(), cards.Select(c => c.Book!.Id).Order());
        Assert.Equal(cards.Select(c => c.Book!.title), cards.Select(c => c.Title!.VisibleText));

        var places = cards.Select(c => (Level: LevelShown(c), Order: c.Book!.FilterTagCollection.FindFilterTag(BookTagType.READINGLEVEL)!.CustomOrder)).ToList();
        // The list is compared with a sorted copy of itself, so it passes only if the cards
        // already run by level and, within a level, by custom order.
        Assert.Equal(places.OrderBy(p => p.Level).ThenBy(p => p.Order), places);
        // Distinct keeps the order of first appearance, so this asks for all six levels, from 1 up
        // to 6.
        Assert.Equal(Enumerable.Range(1, 6), places.Select(p => p.Level).Distinct());

        foreach (var card in cards)
        {
            Assert.Equal(card.Book!.New, card.NewRibbon!.ActiveInHierarchy);
            // The shape is measured on the content rectangle within the cover's place, not on that
            // place itself.
            var cover = card.Cover!.ContentRect(card.Cover.Transform.ScreenRect);
            var aspect = cover.Width / cover.Height;
            if (card.Book.Thumbnail == BookThumbnailType.Portrait)
            {
                Assert.InRange(aspect, 0.5f, 0.8f);
            }
            else
            {
                Assert.InRange(aspect, 0.98f, 1.02f);
            }
        }

        // Without at least one portrait cover and one new book, the checks in the loop would pass
        // while leaving a case untried.
        Assert.Contains(cards, c => c.Book!.Thumbnail == BookThumbnailType.Portrait);
        Assert.Contains(cards, c => c.Book!.New);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    [InlineData(1920, 1080)]
    public void The_grid_fits_the_window_with_large_cards_in_either_orientation(int width, int height)
    {
        _harness = new AppHarness(width: width, height: height);
        OpenShelf();

        var rects = Shelf.Cards.Select(c => c.Transform.ScreenRect).ToList();
        // Cards in one column share their X, so the number of different X values is the number of
        // columns.
        var columns = rects.Select(r => r.X).Distinct().Count();
        Assert.InRange(columns, 3, 6);
        // Sizes are relative to a shorter side of 800: at 1920 by 1080 the scale is 1.35 and a
        // card must be at least 216 px wide, while at 1280 by 800, either way round, it is 160 px.
        var scale = MathF.Min(width, height) / 800f;
        Assert.All(rects, r =>
        {
            Assert.True(r.Width >= 160 * scale, $"a card is only {r.Width} px wide");
            Assert.True(r.X >= 0 && r.Right <= width, $"a card at {r.X}..{r.Right} leaves the window");
        });
    }

    [Theory]
    [InlineData("Sam Sat")]
    [InlineData("The Picnic on the Moon")]
    public void A_tap_on_a_card_opens_that_book_behind_the_curtain(string title)
    {
        OpenShelf();
        ScrollIntoView(title);
        App.Host.ClickText(title);
        App.Until(() => World.Scenes.IsLoaded(nameof(TransitionType.CurtainClose)), what: "the curtain");
        // The book must be there and the curtain gone, since the scene checks below would be too
        // early during the transition.
        App.Until(() => World.Scenes.FindObjectOfType<BookScene>() is not null && !World.Scenes.IsLoaded(nameof(TransitionType.CurtainClose)), what: "the book to open");

        Assert.Equal([SceneNames.KBook], ContentScenes());
        Assert.Equal(title, BookManager.Instance!._currentbook!.title);
        Assert.DoesNotContain(World.Logger.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Back_from_a_book_returns_to_the_shelf_and_leaving_the_shelf_gives_back_every_cover()
    {
        // The baseline is taken once the catalogue is ready, so handles opened up to then are not
        // mistaken for covers. The shelf then adds exactly one per card.
        App.Until(() => RepositoryManager.BookRepository?.IsReady() == true, what: "the catalogue");
        var loader = World.Services.Get<AssetLoader>();
        var before = loader.LiveHandleCount;
        OpenShelf();
        var onShelf = loader.LiveHandleCount;
        Assert.Equal(before + Shelf.Cards.Count, onShelf);

        App.Host.ClickText("Fox in a Box");
        App.Until(() => World.Scenes.FindObjectOfType<BookScene>() is not null && !World.Scenes.IsLoaded(nameof(TransitionType.CurtainClose)), what: "the book to open");
        App.Host.PressKey(Key.Escape);
        App.Until(() => ContentScenes().SequenceEqual([SceneNames.Library]) && !World.Scenes.IsLoaded(nameof(TransitionType.CurtainClose)), what: "the way back");
        // The covers are waited for again after the return, as counting before they are all there
        // could give too low a number.
        WaitForCovers();

        Assert.Equal(onShelf, loader.LiveHandleCount);
        Assert.Null(BookManager.Instance!._currentbook);

        // Loads nothing and unloads the shelf, so the handle count must fall back to the baseline.
        GameManager.Instance!.StartChangeScene([], [SceneNames.Library], TransitionType.None, 1f);
        App.Frames(3);
        Assert.Equal(before, loader.LiveHandleCount);
        Assert.DoesNotContain(World.Logger.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Reads the level from the text on the card and not from the book, so the order is checked as
    /// a reader sees it.
    /// </summary>
    private static int LevelShown(ShelfCard card)
    {
        var text = card.LevelText!.VisibleText;
        Assert.StartsWith("Level ", text, StringComparison.Ordinal);
        return int.Parse(text["Level ".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Leaves out scenes whose name parses as a TransitionType, so a transition still running does
    /// not count as content.
    /// </summary>
    private string[] ContentScenes() =>
        [.. World.Scenes.LoadedScenes.Select(s => s.Name).Where(n => !Enum.TryParse<TransitionType>(n, out _))];

    private void OpenShelf()
    {
        App.Until(() => App.Host.HasText(ShelfReadButton.KLetsRead), what: "the invitation to read");
        App.Host.ClickText(ShelfReadButton.KLetsRead);
        App.Until(() => World.Scenes.FindObjectOfType<ShelfController>() is { Cards.Count: > 0 } && !World.Scenes.IsLoaded(nameof(TransitionType.CircleSwipe)), what: "the shelf");
        WaitForCovers();
    }

    /// <summary>
    /// The shelf is looked up afresh on each try, because it may not exist yet or may have been
    /// replaced after a scene change.
    /// </summary>
    private void WaitForCovers() =>
        App.Until(() => World.Scenes.FindObjectOfType<ShelfController>() is { Cards.Count: > 0 } shelf && shelf.Cards.All(c => c.Cover!.Sprite is not null), what: "every cover");

    /// <summary>
    /// Turns the wheel until the title can be found, at most 20 times, with two frames after each
    /// turn for the shelf to move. It does not report a title that never turns up; the tap that
    /// follows relies on it being there.
    /// </summary>
    private void ScrollIntoView(string title)
    {
        for (var i = 0; i < 20 && App.Host.FindText(title) is null; i++)
        {
            App.Host.Wheel(-3, new System.Numerics.Vector2(640, 500));
            App.Frames(2);
        }
    }
}
