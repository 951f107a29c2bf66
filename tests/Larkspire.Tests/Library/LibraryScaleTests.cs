using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Frame;
using Larkspire.Library;
using Larkspire.Tests.Reading;

namespace Larkspire.Tests.Library;

/// <summary>A school's library: cards, their views and their pictures exist near the view only.</summary>
public sealed class LibraryScaleTests : IDisposable
{
    private const int KBooks = 1500;

    private readonly LibraryDriver _lib = new();

    public void Dispose() => _lib.Dispose();

    [Fact]
    public void Only_the_cards_near_the_view_exist_with_views_and_pictures_while_scrolling_and_leaving_gives_every_handle_back()
    {
        _lib.App.Until(() => RepositoryManager.BookRepository?.IsReady() == true, what: "the catalogue");
        var loader = _lib.World.Services.Get<AssetLoader>();
        var before = loader.LiveHandleCount;
        var added = GeneratedBooks.Add(KBooks, level: ReadingLevel.LEVEL2);
        _lib.Open();

        // Pictures load within a screen of the view and go beyond three: a few rows of cards, never the library.
        var scroll = _lib.Controller.BookContainer!;
        var section = _lib.Panel.Sections.First(s => s.DisplayBooks.Count > 0);
        var grid = section.BookGrid!;
        Assert.Subset(section.Books.ToHashSet(), added.ToHashSet());
        var rowHeight = grid.CellSize.Y + grid.Spacing.Y;
        var rows = (int)MathF.Ceiling(scroll.Viewport!.ScreenRect.Height * (1 + (2 * BookPanel.KReleaseMargin)) / rowHeight) + 2;
        var bound = rows * grid.Columns;
        Assert.True(bound < KBooks / 10, $"{bound} pictures would be held");
        var steps = 0;
        while (scroll.ScrollOffset.Y < scroll.MaxScrollOffset.Y - 1 && steps++ < 400)
        {
            Assert.InRange(_lib.World.Scenes.FindObjectsOfType<LibraryItemDisplay>().Count, 1, bound);
            Assert.InRange(_lib.Cards.Count(c => c.HasView), 1, bound);
            Assert.InRange(_lib.Cards.Count(c => c.HasPictures), 1, bound);
            Assert.InRange(loader.LiveHandleCount - before, 1, bound);
            AssertCellsInViewHoldTheirBooks(section, scroll.Viewport!.ScreenRect);
            _lib.App.Host.Wheel(-25, scroll.Viewport!.ScreenRect.Center);
            _lib.App.Frames(3);
        }

        Assert.True(scroll.MaxScrollOffset.Y > 0 && steps < 400, $"the scroll stopped after {steps} steps at {scroll.ScrollOffset.Y} of {scroll.MaxScrollOffset.Y}");
        var last = section.DisplayBooks[^1];
        Assert.Same(section.Books[^1], last.Book);
        _lib.App.Until(() => last.coverImage!.Sprite is not null, what: "the last cover");
        Assert.DoesNotContain(section.DisplayBooks, c => c.Book == section.Books[0]);

        GameManager.Instance!.StartChangeScene([SceneNames.Start], [SceneNames.Library], TransitionType.None, 1f);
        _lib.App.Until(() => _lib.ContentScenes().SequenceEqual([SceneNames.Start]), what: "the start scene");
        _lib.App.Frames(3);
        Assert.Equal(before, loader.LiveHandleCount);
    }

    [Fact]
    public void Panels_left_by_quick_tab_taps_give_their_cards_back_once_faded_and_go_after_their_second()
    {
        _lib.App.Until(() => RepositoryManager.BookRepository?.IsReady() == true, what: "the catalogue");
        foreach (var level in new[] { ReadingLevel.LEVEL1, ReadingLevel.LEVEL3 })
        {
            GeneratedBooks.Add(KBooks / 3, level: level);
        }

        _lib.Open();

        // A panel seen faded out has given its cards back by the next frame.
        var faded = new HashSet<BookPanel>();
        foreach (var level in new[] { ReadingLevel.LEVEL1, ReadingLevel.LEVEL3, ReadingLevel.LEVEL1, ReadingLevel.LEVEL3 })
        {
            _lib.Tap(_lib.Tab(level).GetComponent<Engine.UI.Button>()!.Transform);
            for (var frame = 0; frame < 20; frame++)
            {
                _lib.App.Frames(1);
                foreach (var panel in _lib.World.Scenes.FindObjectsOfType<BookPanel>().Where(p => p != _lib.Panel))
                {
                    if (faded.Contains(panel))
                    {
                        Assert.Empty(panel.Cards);
                    }
                    else if (panel.GetComponent<Engine.UI.CanvasGroup>()!.Alpha <= 0)
                    {
                        faded.Add(panel);
                    }
                }
            }
        }

        Assert.NotEmpty(faded);
        _lib.App.Frames(70);
        Assert.Same(_lib.Panel, Assert.Single(_lib.World.Scenes.FindObjectsOfType<BookPanel>()));
    }

    /// <summary>
    /// Cards taken down while scrolling are put by and shown again for books coming near: each must show its own
    /// book (its title, its cover, its banner) and nothing of the book it showed before, however fast the view moves.
    /// Neighbouring books have different covers, so a cover left over or arriving late for the card's last book shows.
    /// </summary>
    [Fact]
    public void Cards_shown_again_for_other_books_while_scrolling_show_only_their_own_book()
    {
        _lib.App.Until(() => RepositoryManager.BookRepository?.IsReady() == true, what: "the catalogue");
        var covers = ((ScriptableBookRepository)RepositoryManager.BookRepository!).bookLibraryData.Select(b => b.thumbnail).DistinctBy(t => t.AssetKey).ToList();
        var added = GeneratedBooks.Add(KBooks / 3, level: ReadingLevel.LEVEL2);
        for (var i = 0; i < added.Count; i++)
        {
            added[i].thumbnail = covers[i % covers.Count];
            added[i].New = i % 3 == 0;
        }

        // Every picture is read afresh, so that each is on its way for a while.
        _lib.World.Services.Get<AssetLoader>().PictureCacheBytes = 0;
        _lib.Open();
        var scroll = _lib.Controller.BookContainer!;
        var section = _lib.Panel.Sections.First(s => s.DisplayBooks.Count > 0);
        var cards = new HashSet<LibraryItemDisplay>();
        var books = new HashSet<BookData>();
        var checkedCovers = 0;

        // Down and up in big steps a frame apart, the pictures let through only every fourth step so that cards
        // go far while theirs are on the way; then in small steps with time for the pictures.
        var held = new HeldBackgroundWork(_lib.World.MainThread);
        var free = _lib.World.Background;
        foreach (var (delta, frames) in new[] { (-40, 1), (40, 1), (-15, 3), (15, 3) })
        {
            _lib.World.Background = frames == 1 ? held : free;
            for (var step = 0; step < 400; step++)
            {
                _lib.App.Host.Wheel(delta, scroll.Viewport!.ScreenRect.Center);
                _lib.App.Frames(frames);
                if (step % 4 == 3)
                {
                    held.ReleaseAll();
                    _lib.App.Frames(1);
                }

                foreach (var card in section.DisplayBooks)
                {
                    var book = card.Book!;
                    cards.Add(card);
                    books.Add(book);
                    Assert.True(card.GameObject.ActiveSelf, $"the card of {book} is hidden");
                    Assert.Equal(book.title, card.PlaceholderTitle!.Text);
                    Assert.Equal(book.New, card.NewImage!.ActiveSelf);
                    if (card.coverImage!.Sprite is { } cover)
                    {
                        Assert.Contains(cover.Name, new[] { book.cardPicture.AssetKey, book.thumbnail.AssetKey });
                        checkedCovers++;
                    }
                }

                if (delta < 0 ? scroll.ScrollOffset.Y >= scroll.MaxScrollOffset.Y - 1 : scroll.ScrollOffset.Y <= 0)
                {
                    break;
                }
            }
        }

        Assert.True(checkedCovers > 0, "no cover was seen");
        Assert.True(books.Count > 2 * cards.Count, $"{books.Count} books were shown on {cards.Count} cards: cards were not shown again");
    }

    /// <summary>Every cell that shows in the view holds the card of its own book, at its place in the grid.</summary>
    private static void AssertCellsInViewHoldTheirBooks(PanelSection section, RectF view)
    {
        var grid = section.BookGrid!;
        var rect = grid.Transform.ScreenRect;
        var scale = grid.Transform.WorldScale.Y;
        var cards = section.DisplayBooks.ToDictionary(c => c.Book!);
        for (var i = 0; i < section.Books.Count; i++)
        {
            var top = rect.Top + (grid.RowTop(i / grid.Columns) * scale);
            if (top > view.Bottom || top + (grid.CellSize.Y * scale) < view.Top)
            {
                continue;
            }

            Assert.True(cards.TryGetValue(section.Books[i], out var card), $"book {i} of {section.Books.Count} shows in the view without a card");
            var left = rect.Left + ((grid.Padding.Left + ((i % grid.Columns) * (grid.CellSize.X + grid.Spacing.X))) * scale);
            Assert.Equal(top, card.Transform.ScreenRect.Top, 0.5f);
            Assert.Equal(left, card.Transform.ScreenRect.Left, 0.5f);
        }
    }
}
