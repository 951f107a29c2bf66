/*
 * Runs the app through a LibraryDriver and checks the library scene as a user meets it: tabs,
 * cards, views, the book summary, and the ways in and out. A test first arranges the child,
 * catalogue or window, then calls Lib.Open, acts by taps, keys or direct controller calls, waits
 * on a condition, and reads the result from the controller, the panel, saved profiles or the log.
 * State that a panel is built from has to be in place before that panel is made, so most arranging
 * comes before Open. Waits come before assertions because scene changes, panel moves and cover
 * loading take frames.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Input;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Library;
using Larkspire.Profiles;
using Larkspire.Reading;
using Larkspire.Start;
using Larkspire.Tests.Reading;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Library;

public sealed class LibraryTests : IDisposable
{
    /// <summary>
    /// Stays null until a test assigns it or first reads Lib. xUnit makes a new instance of the
    /// class for each test case, so no driver is shared between them.
    /// </summary>
    private LibraryDriver? _driver;

    /// <summary>
    /// Builds a default driver on first read and then keeps returning it. A test that needs its own
    /// window size or host setup must assign _driver before it reads Lib or World, or the default
    /// driver is already running and is dropped without being disposed.
    /// </summary>
    private LibraryDriver Lib => _driver ??= new LibraryDriver();

    /// <summary>
    /// Goes through Lib, so reading it can also start the default driver.
    /// </summary>
    private World World => Lib.World;

    public void Dispose() => _driver?.Dispose();

    [Fact]
    public void The_start_scene_waits_for_the_catalogue_then_goes_on_through_the_profile_selection_to_the_library()
    {
        HeldBackgroundWork? held = null;
        // The callback swaps in a background runner that holds its work, so the catalogue cannot
        // become ready until the test says so. It also hands the runner back through held, which
        // is why held can be used further down.
        _driver = new LibraryDriver(host => host.World.Background = held = new HeldBackgroundWork(host.World.MainThread));
        Lib.App.Frames(5);

        Assert.True(Lib.App.Host.HasText(FirstScreenHandOver.KGettingReady));
        // Thirty more frames with the work still held show that the start scene really waits and
        // is not merely slow.
        Lib.App.Frames(30);
        Assert.Equal([SceneNames.Start], Lib.ContentScenes());
        Assert.False(Lib.OverlayShowing());

        // The runner is replaced before the release, so work queued from then on runs through the
        // new one and is not held again.
        World.Background = new InlineWork(World.MainThread);
        held!.ReleaseAll();
        Lib.Open();
        Assert.Equal([SceneNames.Library], Lib.ContentScenes());
        Assert.Equal(SceneNames.Library, World.Scenes.ActiveScene.Name);
        Assert.DoesNotContain(World.Logger.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Each_tab_shows_its_levels_books_by_sub_level_each_cover_whole_at_its_own_shape()
    {
        Lib.Open();
        var books = RepositoryManager.BookRepository!.GetAllBooks();
        // The heading check below needs a book in each of three sub-levels of every level. A
        // library too small for that fails here with its count, not later with missing headings.
        Assert.True(books.Count >= 18, $"only {books.Count} books in the starter library");
        foreach (var level in Enum.GetValues<ReadingLevel>())
        {
            // The library opens with one tab already active, so that level is checked as it stands
            // and the others are reached by a tap.
            if (!Lib.Tab(level).IsActiveTab())
            {
                Lib.TapTab(level);
            }

            // The shape check measures the picture, so the sprites have to be there first.
            Lib.App.Until(() => Lib.ShownCards.All(c => c.coverImage!.Sprite is not null), what: $"the covers of {level}");
            // The sort is by the sub-level tag alone. OrderBy is stable, so books of the same
            // sub-level must appear in the order the repository gives them. A book without a
            // SUBLEVEL tag would throw here.
            var expected = books.Where(b => b.FilterTagCollection.Contains($"READINGLEVEL_{level}"))
                .OrderBy(b => b.FilterTagCollection.FindFilterTag(BookTagType.SUBLEVEL)!.Tag, StringComparer.Ordinal)
                .Select(b => b.Id);
            Assert.Equal(expected, Lib.ShownIds);

            // The enum counts from zero and the headings from one: a level with the value 3 must
            // show 4a, 4b and 4c.
            var number = (int)level + 1;
            var headings = Lib.Panel.Sections.OfType<SublevelSection>().Where(s => s.GameObject.ActiveInHierarchy && s.DisplayBooks.Count > 0).Select(s => s.title!.Text);
            Assert.Equal([$"{number}a", $"{number}b", $"{number}c"], headings);
            foreach (var card in Lib.ShownCards)
            {
                Assert.Equal(card.Book!.New, card.NewImage!.ActiveSelf);
                // The aspect is taken from the rect ContentRect returns for the picture, not from
                // the image's own screen rect, which may have another shape.
                var cover = card.coverImage!.ContentRect(card.coverImage.Transform.ScreenRect);
                var aspect = cover.Width / cover.Height;
                // Portrait covers may vary between 0.5 and 0.8, and others must be square to
                // within two percent. A picture of 150 by 200 gives 0.75, which passes as portrait
                // and would fail as square.
                Assert.InRange(aspect, card.Book.Thumbnail == BookThumbnailType.Portrait ? 0.5f : 0.98f, card.Book.Thumbnail == BookThumbnailType.Portrait ? 0.8f : 1.02f);
                Assert.False(card.PlaceholderTitle!.GameObject.ActiveSelf);
            }
        }
    }

    [Theory]
    [InlineData(1280, 800, 5)]
    [InlineData(800, 1280, 3)]
    [InlineData(1920, 1080, 5)]
    [InlineData(640, 480, 5)]
    public void Cards_and_tabs_fit_the_window_with_large_targets_in_either_orientation(int width, int height, int perRow)
    {
        // Assigned before Lib is read, so the driver with this window size is the one that Lib
        // returns.
        _driver = new LibraryDriver(width: width, height: height);
        Lib.Open();

        // Sizes scale with the shorter side of the window, with 800 as one. 1920x1080 gives 1.35,
        // so a card must be at least 216 px high; 640x480 gives 0.6, so 96 px is enough.
        var scale = MathF.Min(width, height) / 800f;
        // Sections may be empty, so the columns are read from the first one that holds cards.
        var grid = Lib.Panel.Sections.First(s => s.DisplayBooks.Count > 0).BookGrid!;
        Assert.Equal(perRow, grid.Columns);
        var rects = Lib.ShownCards.Select(c => c.Icon!.Transform.ScreenRect).ToList();
        Assert.All(rects, r =>
        {
            Assert.True(r.Height >= 160 * scale, $"a card is only {r.Height} px high");
            Assert.True(r.X >= 0 && r.Right <= width, $"a card at {r.X}..{r.Right} leaves the window");
        });
        // Tabs have a lower limit than cards, 64 px at scale one, and must also lie within the
        // width of the window.
        foreach (var tab in Lib.Controller.Tabs)
        {
            var r = tab.Transform.ScreenRect;
            Assert.True(r.Height >= 64 * scale && r.X >= 0 && r.Right <= width, $"the tab {tab.TabData!.DisplayText} is at {r}");
        }

        Assert.True(Lib.Controller.backButton!.Transform.ScreenRect.Height >= 64 * scale);
    }

    [Fact]
    public void With_no_child_the_library_opens_on_the_second_tab_and_a_tap_changes_only_the_search()
    {
        Lib.Open();
        Assert.Null(ProfileManager.Instance!.ActiveChild);
        Assert.True(Lib.Tab(ReadingLevel.LEVEL2).IsActiveTab());
        Assert.Equal(ReadingLevel.LEVEL2, Lib.Controller.SearchModel!.ReadingLevelDisplay);
        Assert.Equal(ProfileManagementDisplay.KEveryone, Lib.Controller.Header!.ProfileName!.Text);
        Assert.False(Lib.Controller.Header.ProfileIcon!.GameObject.ActiveSelf);

        Lib.TapTab(ReadingLevel.LEVEL6);
        Assert.Equal(ReadingLevel.LEVEL6, Lib.Controller.SearchModel!.ReadingLevelDisplay);
        Assert.All(Lib.ShownCards, c => Assert.True(c.Book!.FilterTagCollection.Contains("READINGLEVEL_LEVEL6")));
        // With no child there is no profile to keep the choice in, so the tapped level must not
        // turn up in any JSON file under the data directory.
        Assert.DoesNotContain(Directory.GetFiles(Lib.App.DataDirectory, "*.json", SearchOption.AllDirectories), f => File.ReadAllText(f).Contains("LEVEL6", StringComparison.Ordinal));
    }

    [Fact]
    public void A_childs_library_opens_on_their_level_and_a_tapped_tab_is_saved_for_next_time()
    {
        var child = Lib.AddActiveChild(ReadingLevel.LEVEL4);
        // Set before Open, so the header finds the picture reference when the library is built.
        child.iconRef = "sam-sat/en/cover";
        Lib.Open();
        Assert.True(Lib.Tab(ReadingLevel.LEVEL4).IsActiveTab());
        Assert.Equal("Ada", Lib.Controller.Header!.ProfileName!.Text);
        // The picture comes some frames after the name, so both its visibility and its sprite are
        // waited for.
        Lib.App.Until(() => Lib.Controller.Header!.ProfileIcon!.GameObject.ActiveInHierarchy && Lib.Controller.Header.ProfileIcon.Sprite is not null, what: "the child's picture");

        Lib.TapTab(ReadingLevel.LEVEL3);
        Assert.Equal(ReadingLevel.LEVEL3, child.ReadingLevel);
        // The tap also gives the child the colour of the chosen level. LEVEL3 is the third level,
        // so its colour is at index 2, and it is stored without alpha.
        Assert.Equal(Theme.Theme.LevelColours[2].ToHex(withAlpha: false), child.FavouriteColour);
        // Read back from storage and not from the object in memory, so this proves the tap was
        // saved. Single also fails if saving added a second profile beside the first.
        var saved = ProfileDataHandler.FindChildProfile(World.Services.Get<ProfileStorage>(), AppHarness.KGrownUp).Single();
        Assert.Equal(ReadingLevel.LEVEL3, saved.ReadingLevel);

        // Leave and come back: the library opens on the saved tab.
        GameManager.Instance!.StartChangeScene([SceneNames.Start], [SceneNames.Library], TransitionType.None, 1f);
        Lib.App.Until(() => Lib.ContentScenes().SequenceEqual([SceneNames.Start]), what: "the start scene");
        // The copy read from storage becomes the active child, so the second opening rests on what
        // was saved and not on the object the tap changed.
        ProfileManager.Instance!.SetActiveChild(saved);
        Lib.Open();
        Assert.True(Lib.Tab(ReadingLevel.LEVEL3).IsActiveTab());
    }

    [Theory]
    [InlineData(ScreenOrientation.LandscapeLeft, "Level 1", "Level 2")]
    [InlineData(ScreenOrientation.Portrait, "Lvl 1", "Level 2")]
    [InlineData(ScreenOrientation.PortraitUpsideDown, "Lvl 1", "Level 2")]
    public void Tabs_show_the_long_form_in_landscape_and_only_the_selected_one_in_portrait(ScreenOrientation orientation, string other, string selected)
    {
        Lib.Open();
        // No child is active, so LEVEL2 is the selected tab at this point and LEVEL1 stands for
        // the unselected ones.
        World.Services.Get<ScreenService>().Simulate(orientation);
        // The orientation and the label are waited for together, because the text may change later
        // than the manager's value.
        Lib.App.Until(() => ScreenOrientationManager.Instance!.Orientation == orientation && Lib.Tab(ReadingLevel.LEVEL1).DisplayText!.Text == other, what: "the labels to follow the turn");
        Assert.Equal(selected, Lib.Tab(ReadingLevel.LEVEL2).DisplayText!.Text);

        Lib.TapTab(ReadingLevel.LEVEL1);
        // Swapping the digit gives the expected text once the selection has moved. In portrait,
        // "Level 2" becomes "Level 1" for the newly selected tab, and "Lvl 1" becomes "Lvl 2" for
        // the one left behind.
        Assert.Equal(selected.Replace('2', '1'), Lib.Tab(ReadingLevel.LEVEL1).DisplayText!.Text);
        Assert.Equal(other.Replace('1', '2'), Lib.Tab(ReadingLevel.LEVEL2).DisplayText!.Text);
    }

    [Fact]
    public void A_tap_on_a_panel_that_is_moving_out_or_not_yet_in_opens_nothing()
    {
        Lib.Open();
        // The point is kept, not the card: the same spot on the screen is clicked twice while the
        // panel under it changes.
        var card = Lib.Card("hop-frog-hopen").Icon!.Transform.ScreenRect.Center;

        // Chosen between frames, the next tab's panel has not moved in by the time the tap lands.
        Lib.Controller.TabClicked(Lib.Tab(ReadingLevel.LEVEL5));
        Lib.App.Host.Click(card.X, card.Y);
        Lib.App.Frames(5);
        Assert.Null(Lib.Controller.Summary);

        // Clicking the same point again once the panel is in place shows that the first click
        // failed because of its timing and not its position.
        Lib.WaitForPanel();
        Lib.App.Host.Click(card.X, card.Y);
        Lib.App.Until(() => Lib.Controller.Summary is not null, what: "the summary of the new tab's first book");
        Assert.Equal("little-whales-songen", Lib.Controller.Summary!.Book!.Id);
    }

    [Fact]
    public void The_selected_tab_is_in_its_colour_and_the_others_darkened_by_value()
    {
        Lib.Open();
        foreach (var tab in Lib.Controller.Tabs)
        {
            var colour = tab.TabColour.colour;
            var (h, s, v) = colour.ToHsv();
            // An unselected tab keeps its hue and saturation and loses 0.45 of its value, never
            // going below zero: 0.9 becomes 0.45, and 0.3 becomes 0.
            var expected = tab.IsActiveTab() ? colour : Color.FromHsv(h, s, Math.Max(0, v - 0.45f));
            Assert.Equal(expected, tab.FrontImage!.Color);
        }

        Assert.Single(Lib.Controller.Tabs, t => t.IsActiveTab());
    }

    [Fact]
    public void The_views_leave_each_other_and_choosing_the_shown_view_again_returns_to_the_library()
    {
        Lib.Open();
        var controller = Lib.Controller;
        var header = controller.Header!;
        // Each step starts from the view the last one left, so their order matters: favourites,
        // progress, library, favourites, library. The two flags are never both set, and choosing
        // the shown view again clears its flag.
        var steps = new (Action Choose, bool Favourited, bool Progress, ProfileDropDownButton Chosen)[]
        {
            (controller.ToggleFavouritesView, true, false, header.FavouriteButton!),
            (controller.ToggleProgressView, false, true, header.ProgressButton!),
            (controller.ToggleProgressView, false, false, header.LibraryButton!),
            (controller.ToggleFavouritesView, true, false, header.FavouriteButton!),
            (controller.ToggleFavouritesView, false, false, header.LibraryButton!),
        };
        foreach (var (choose, favourited, progress, chosen) in steps)
        {
            var before = controller.ActiveBookPanel;
            choose();
            // The toggles are called on the controller directly, so the test tells the header
            // which button is chosen.
            header.ShowChosen(controller.ViewButton(header));
            Assert.Equal((favourited, progress), (controller.SearchModel!.Favourited, controller.SearchModel.Progress));
            // Every choice must put a new panel in place, including the return to the library.
            Assert.NotSame(before, controller.ActiveBookPanel);
            Assert.Equal(chosen, controller.ViewButton(header));
            Lib.WaitForPanel();
        }

        // Through the header's buttons: the chosen view's button cannot be tapped again, the others can.
        Lib.Tap(header.FavouriteButton!.IconButton!.Transform);
        Lib.WaitForPanel();
        Assert.True(controller.SearchModel!.Favourited);
        // The order is favourites, library, progress, so the one false belongs to the view being
        // shown.
        Assert.Equal([false, true, true], new[] { header.FavouriteButton, header.LibraryButton!, header.ProgressButton! }.Select(b => b.IconButton!.Interactable));
        Assert.True(Lib.App.Host.HasText(LibraryPanelTemplates.KNoFavourites));
        Lib.Tap(header.LibraryButton!.IconButton!.Transform);
        Lib.WaitForPanel();
        Assert.False(controller.SearchModel.Favourited);
        Assert.NotEmpty(Lib.ShownCards);
    }

    [Fact]
    public void Books_hidden_for_the_child_stay_out_of_every_view_and_those_hidden_for_all_show_locked()
    {
        // Three books with three fates. All of them become favourites and get reading progress, so
        // only the hiding can keep a book out of a view.
        var child = Lib.AddActiveChild(ReadingLevel.LEVEL2);
        const string HiddenForChild = "fox-in-a-boxen";
        const string HiddenForAll = "hop-frog-hopen";
        const string Shown = "splish-splashen";
        child.DisabledBooks.Add(HiddenForChild);
        child.FavouriteIds.AddRange([HiddenForChild, HiddenForAll, Shown]);
        Lib.App.Until(() => RepositoryManager.BookRepository?.IsReady() == true, what: "the catalogue");
        foreach (var id in new[] { HiddenForChild, HiddenForAll, Shown })
        {
            // Two pages read and a last page of 2 are meant to bring the book into the progress
            // view, if nothing hides it.
            child.BookLastPageReadIndex[id] = 2;
            child.BookReadProgressIndices[id] = [true, true];
        }

        // The book is put away both on the parent's profile and in the manager's GloballyDisabled,
        // before Open builds the sections.
        ProfileManager.FindOrAddParent(AppHarness.KGrownUp).DisabledBooks.Add(HiddenForAll);
        ProfileManager.Instance!.OnParentIdentified();
        ProfileManager.Instance.GloballyDisabled.Add(HiddenForAll);
        Lib.Open();

        var locked = Lib.Panel.Sections.OfType<GloballyBlockedBooksSection>().Single();
        Assert.True(locked.GameObject.ActiveInHierarchy);
        Assert.Equal([HiddenForAll], locked.DisplayBooks.Select(c => c.Book!.Id));
        Assert.IsType<LockedItem>(locked.DisplayBooks[0]);
        // The level has other books too, so the list is cut down to the three under test before it
        // is compared.
        Assert.Equal([Shown], Lib.Panel.Sections.OfType<SublevelSection>().SelectMany(s => s.DisplayBooks).Select(c => c.Book!.Id).Where(id => id is HiddenForChild or HiddenForAll or Shown));

        // A locked card may be tapped but must not open a summary. The five frames give a wrongly
        // opened one time to appear.
        Lib.TapCard(HiddenForAll);
        Lib.App.Frames(5);
        Assert.Null(Lib.Controller.Summary);

        // In these two views the book hidden for all is left out altogether, and not shown locked
        // as it is in the library view.
        foreach (var choose in new Action[] { Lib.Controller.ToggleFavouritesView, Lib.Controller.ToggleProgressView })
        {
            choose();
            Lib.WaitForPanel();
            Assert.Equal([Shown], Lib.ShownIds);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_sub_level_says_books_were_put_away_when_any_book_of_the_level_is_hidden_and_otherwise_keeps_out_of_sight(bool hideOne)
    {
        var child = Lib.AddActiveChild(ReadingLevel.LEVEL6);
        Lib.App.Until(() => RepositoryManager.BookRepository?.IsReady() == true, what: "the catalogue");
        var books = GeneratedBooks.Add(3, level: ReadingLevel.LEVEL6, subLevel: SubLevel.A);
        // The hidden book belongs to sub-level A, which still has two other new books. The
        // sections checked below are different ones, so their message depends on the level and not
        // on their own sub-level.
        if (hideOne)
        {
            child.DisabledBooks.Add(books[1].Id);
        }

        Lib.Open();
        var empty = Lib.Panel.Sections.OfType<SublevelSection>().Where(s => s.Books.Count == 0).ToList();
        Assert.NotEmpty(empty);
        Assert.All(empty, s =>
        {
            Assert.Equal(hideOne, s.GameObject.ActiveInHierarchy);
            // The message object stays switched on in both cases. Whether it can be seen is
            // decided by the section around it, which is why the section is checked with
            // ActiveInHierarchy and the message with ActiveSelf.
            Assert.True(s.emptyMessage!.GameObject.ActiveSelf);
            Assert.Equal(hideOne ? LibraryPanelTemplates.KSomeHidden : "", s.emptyMessage.Text);
        });
        Assert.Equal(!hideOne, Lib.ShownIds.Contains(books[1].Id));
    }

    [Fact]
    public void Books_without_a_cover_show_their_title_and_do_not_hold_the_panel_back()
    {
        Lib.App.Until(() => RepositoryManager.BookRepository?.IsReady() == true, what: "the catalogue");
        var repository = RepositoryManager.BookRepository!;
        foreach (var (id, key) in new[] { ("fox-in-a-boxen", ""), ("hop-frog-hopen", "no/such/cover") })
        {
            // Both picture references are replaced, so neither can stand in for the other, and
            // this happens before Open so that the cards are made from the changed books.
            var book = repository.GetBook(id)!;
            (book.thumbnail, book.cardPicture) = (new AssetReferenceSprite(key), new AssetReferenceSprite(key));
        }

        Lib.Open();

        foreach (var id in new[] { "fox-in-a-boxen", "hop-frog-hopen" })
        {
            var card = Lib.Card(id);
            Assert.True(card.PlaceholderTitle!.GameObject.ActiveInHierarchy);
            Assert.Equal(card.Book!.title, card.PlaceholderTitle.Text);
        }

        // A book that still has its cover shows the opposite case: no title in the picture's
        // place.
        Assert.False(Lib.Card("splish-splashen").PlaceholderTitle!.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(World.Logger.Entries, e => e.Level == LogLevel.Error);

        // Said once for the card, not again in every frame it stays in view.
        Lib.App.Host.Wheel(-1, Lib.Controller.BookContainer!.Viewport!.ScreenRect.Center);
        Lib.App.Frames(30);
        // The wheel turn and the frames before this give the card many chances to ask for the
        // picture again, and still one warning is allowed.
        Assert.Single(World.Logger.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no/such/cover", StringComparison.Ordinal));
    }

    [Fact]
    public void The_summary_shows_the_book_and_its_information_page_and_always_opens_on_the_description()
    {
        Lib.App.Until(() => RepositoryManager.BookRepository?.IsReady() == true, what: "the catalogue");
        var silent = RepositoryManager.BookRepository!.GetBook("hop-frog-hopen")!;
        // Changed before the library opens. This book is opened second, to show that the listen
        // button follows the book and does not stay from the first summary.
        silent.HasAudioBook = false;
        Lib.Open();

        var fox = RepositoryManager.BookRepository.GetBook("fox-in-a-boxen")!;
        var summary = Lib.OpenSummary(fox.Id);
        Assert.Same(fox, BookManager.Instance!._currentbook);
        Assert.Equal(fox.title, summary.title!.Text);
        Assert.Equal(fox.summary.description, summary.description!.Text);
        Assert.True(summary.ListenButtonHolder!.ActiveSelf);
        // The section titles are the enum names with underscores turned into spaces. The
        // information page is still hidden here, so its sections are found only with
        // includeInactive.
        Assert.Equal(fox.summary.info.Select(i => i.bookInfoType.ToString().Replace('_', ' ')), summary.InfoPanel!.GetComponentsInChildren<InfoSection>(includeInactive: true).Select(s => s.title!.Text));
        Assert.True(summary.DescriptionPanel!.ActiveSelf);
        Assert.False(summary.InfoPanel.ActiveSelf);
        Assert.NotNull(summary.SquarePreviewImage!.Sprite);

        Lib.App.Host.ClickText(BookSummaryTemplate.KForGrownUps);
        Lib.App.Frames(2);
        Assert.True(summary.InfoPanel.ActiveSelf);
        Assert.False(summary.DescriptionPanel.ActiveSelf);

        // Remembered before closing, to show afterwards that closing the summary does not rebuild
        // the panel behind it.
        var panel = Lib.Panel;
        Lib.Tap(summary.closeButton!.Transform);
        Lib.App.Until(() => !summary.IsAlive && Lib.Controller.Summary is null, what: "the summary to close");
        Assert.Null(BookManager.Instance._currentbook);
        Assert.Same(panel, Lib.Panel);

        // The first summary was closed while on its information page, so this one opening on the
        // description shows that the page is not carried over.
        var again = Lib.OpenSummary(silent.Id);
        Assert.True(again.DescriptionPanel!.ActiveSelf);
        Assert.False(again.ListenButtonHolder!.ActiveSelf);
        Assert.True(again.ReadButtonHolder!.ActiveSelf);
    }

    [Fact]
    public void The_heart_toggles_the_popups_own_book_saves_each_time_and_the_card_follows_on_close()
    {
        var child = Lib.AddActiveChild(ReadingLevel.LEVEL2);
        // Two favourites, so that one remains when the other is taken out and the order after
        // adding it again can be seen.
        child.FavouriteIds.AddRange(["fox-in-a-boxen", "splish-splashen"]);
        Lib.Open();
        var storage = World.Services.Get<ProfileStorage>();
        // Reads storage afresh on each call, so each check sees what the last tap wrote and not
        // what is held in memory.
        List<string> Saved() => ProfileDataHandler.FindChildProfile(storage, AppHarness.KGrownUp).Single().FavouriteIds;

        var summary = Lib.OpenSummary("fox-in-a-boxen");
        Assert.True(summary.Favourited);
        // The manager's current book is cleared on purpose. The heart must still work, which it
        // can do only by using the book the popup holds itself.
        BookManager.Instance!._currentbook = null;
        Lib.Tap(summary.FavButton!.Transform);
        Lib.App.Frames(2);
        Assert.Equal(["splish-splashen"], Saved());
        Assert.Equal(Larkspire.UI.IconShape.HeartOutline, summary.FavIcon!.Shape);
        Lib.Tap(summary.FavButton.Transform);
        Lib.App.Frames(2);
        // A book added again goes to the end of the list, so the order is now the reverse of the
        // one at the start.
        Assert.Equal(["splish-splashen", "fox-in-a-boxen"], Saved());
        // The third tap leaves the book out of the favourites. The card began with a heart, so it
        // has to change when the summary closes.
        Lib.Tap(summary.FavButton.Transform);
        Lib.App.Frames(2);

        Lib.Tap(summary.closeButton!.Transform);
        Lib.App.Until(() => Lib.Controller.Summary is null, what: "the summary to close");
        // Gives the cards two frames to take over the new state once the summary is gone.
        Lib.App.Frames(2);
        Assert.False(Lib.Card("fox-in-a-boxen").FavImage!.ActiveSelf);
        Assert.True(Lib.Card("splish-splashen").FavImage!.ActiveSelf);

        // With no book put away for all, that section is out of sight but still there for the refresh.
        var putAway = Lib.Panel.Sections.OfType<GloballyBlockedBooksSection>().Single();
        Assert.True(putAway.IsAlive);
        Assert.False(putAway.GameObject.ActiveSelf);
        Assert.DoesNotContain(World.Logger.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(BookSummaryTemplate.KRead, new[] { SceneNames.KBook }, TransitionType.CurtainClose)]
    [InlineData(BookSummaryTemplate.KListen, new[] { SceneNames.KBook, SceneNames.KAudioScene }, TransitionType.CircleSwipe)]
    public void Read_and_listen_start_the_book_once_however_often_they_are_tapped(string button, string[] scenes, TransitionType overlay)
    {
        Lib.Open();
        // Attached once the library is open, so the count covers only the loads that the taps
        // below set off.
        var watch = SceneWatch.Attach(World);
        // Both clicks land on the same card, and the check below allows just one popup.
        Lib.App.Host.DoubleClick(Lib.Card("fox-in-a-boxen").Icon!.Transform.ScreenRect.Center.X, Lib.Card("fox-in-a-boxen").Icon!.Transform.ScreenRect.Center.Y);
        // Waits until the animator reaches its Shown state, so that the button is tapped on a
        // summary that has finished opening.
        Lib.App.Until(() => Lib.Controller.Summary is { } s && s.PopUpAnimator!.CurrentStateInfo.Name == "Shown", what: "the summary");
        Assert.Single(Popups.PopUpManager.Instance!.PopUps);

        var target = Lib.App.Host.FindText(button)!.ScreenRect.Center;
        // A second click and an Escape follow the first click at once. They must neither start the
        // book again nor break off the change already under way.
        Lib.App.Host.DoubleClick(target.X, target.Y);
        Lib.App.Host.PressKey(Key.Escape);
        // The overlay is a scene named after its transition, so this also checks that each button
        // uses its own one.
        Lib.App.Until(() => World.Scenes.IsLoaded(overlay.ToString()), what: "the overlay");
        Lib.App.Until(() => !Lib.OverlayShowing() && World.Scenes.FindObjectOfType<BookScene>() is not null, what: "the book");

        // Both sides are sorted, because the order in which the scenes are listed is not part of
        // the rule.
        Assert.Equal(scenes.Order(), Lib.ContentScenes().Order());
        Assert.Equal(1, watch.Loads[SceneNames.KBook]);
        Assert.Equal("fox-in-a-boxen", BookManager.Instance!._currentbook!.Id);
        Assert.DoesNotContain(World.Logger.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Coming_back_from_a_book_the_library_shows_the_same_tab_view_and_scroll()
    {
        var child = Lib.AddActiveChild(ReadingLevel.LEVEL1);
        Lib.App.Until(() => RepositoryManager.BookRepository?.IsReady() == true, what: "the catalogue");
        // Far enough down that the first cards are taken down on the way, and are not those made on the way back.
        var favourites = GeneratedBooks.Add(400, level: ReadingLevel.LEVEL6);
        var target = favourites[300].Id;
        child.FavouriteIds.AddRange(favourites.Select(b => b.Id));
        Lib.Open();
        // The child opens on LEVEL1 in the plain library view, so both the tab and the view now
        // differ from what a fresh opening would show.
        Lib.TapTab(ReadingLevel.LEVEL6);
        Lib.Tap(Lib.Controller.Header!.FavouriteButton!.IconButton!.Transform);
        Lib.WaitForPanel();
        Lib.ScrollToBook(target);
        // Lets the scrolling come to rest before the offset is recorded for comparison.
        Lib.App.Frames(30);
        var offset = Lib.Controller.BookContainer!.ScrollOffset.Y;
        Assert.True(offset > 0);
        Assert.DoesNotContain(Lib.Cards, c => c.Book == favourites[0]);

        Lib.OpenSummary(target);
        Lib.App.Host.ClickText(BookSummaryTemplate.KRead);
        Lib.App.Until(() => World.Scenes.FindObjectOfType<BookScene>() is not null && !Lib.OverlayShowing(), what: "the book to open");
        Lib.App.Host.PressKey(Key.Escape);
        Lib.App.Until(() => Lib.ContentScenes().SequenceEqual([SceneNames.Library]), what: "the way back");
        Lib.WaitForPanel();
        Lib.App.Frames(5);

        Assert.True(Lib.Tab(ReadingLevel.LEVEL6).IsActiveTab());
        Assert.True(Lib.Controller.SearchModel!.Favourited);
        Assert.False(Lib.Controller.Header!.FavouriteButton!.IconButton!.Interactable);
        // Compared to one decimal place. The controller is read through Lib again, since the
        // library scene was left and loaded anew in between.
        Assert.Equal(offset, Lib.Controller.BookContainer!.ScrollOffset.Y, 1);
        // A card that exists may still lack its picture, so the wait asks for both.
        Lib.App.Until(() => Lib.Cards.Any(c => c.Book!.Id == target && c.coverImage?.Sprite is not null), what: "the cover of the book read");
        var view = Lib.Controller.BookContainer!.Viewport!.ScreenRect;
        var card = Lib.Card(target).Transform.ScreenRect;
        // One pixel of slack at either edge allows for rounding in the layout.
        Assert.True(card.Top >= view.Top - 1 && card.Bottom <= view.Bottom + 1, $"the card of the book read is at {card}, out of the view {view}");
        Assert.DoesNotContain(Lib.Cards, c => c.Book == favourites[0]);
    }

    [Fact]
    public void Cards_carry_a_language_badge_only_in_a_library_of_more_than_one_language()
    {
        Lib.Open();
        // The badge's parent object is checked, not the text itself, since that is what gets
        // switched on and off.
        Assert.All(Lib.ShownCards, c => Assert.False(c.LanguageBadge!.GameObject.Parent!.ActiveSelf));

        GeneratedBooks.Add(2, level: ReadingLevel.LEVEL2, language: "fr");
        // The new books came after the level's panel was built. Going to another tab and back
        // makes the panel again from the larger catalogue.
        Lib.TapTab(ReadingLevel.LEVEL1);
        Lib.TapTab(ReadingLevel.LEVEL2);
        Lib.App.Frames(3);
        // Sorting puts EN before FR, so the check does not depend on where the new books land
        // among the three already there.
        Assert.Equal(["EN", "EN", "EN", "FR", "FR"], Lib.ShownCards.Select(c => c.LanguageBadge!.Text).Order());
        Assert.All(Lib.ShownCards, c => Assert.True(c.LanguageBadge!.GameObject.Parent!.ActiveSelf));
    }

    [Fact]
    public void The_grown_ups_language_choice_keeps_only_books_in_the_chosen_languages()
    {
        Lib.Open();
        GeneratedBooks.Add(2, level: ReadingLevel.LEVEL2, language: "fr");
        var settings = World.Services.Get<Larkspire.Config.AppSettings>();
        // The settings are replaced by a changed copy while the library is open. The two taps
        // below then build the level's panel again under the new choice.
        World.Services.Set(settings with { Languages = ["fr"] });
        Lib.TapTab(ReadingLevel.LEVEL1);
        Lib.TapTab(ReadingLevel.LEVEL2);
        Lib.App.Frames(3);
        Assert.Equal(["FR", "FR"], Lib.ShownCards.Select(c => c.LanguageBadge!.Text));
    }

    [Fact]
    public void A_turn_while_the_library_loads_leaves_it_laid_out_for_the_new_orientation()
    {
        Lib.App.Until(() => World.Scenes.IsLoaded(SceneNames.SelectProfile) && !Lib.OverlayShowing(), what: "the profile selection");
        // The change is started by hand and not with Lib.Open, so the test can step in before the
        // library has finished loading.
        GameManager.Instance!.StartChangeScene([SceneNames.Library], [SceneNames.SelectProfile], TransitionType.CircleSwipe, 1f);
        // From this moment a panel exists that was built for landscape, which makes it the right
        // time to turn. The pattern is also false while there is no controller yet.
        Lib.App.Until(() => World.Scenes.FindObjectOfType<LibraryController>() is { ActiveBookPanel: not null }, what: "the first panel");
        World.Services.Get<ScreenService>().Simulate(ScreenOrientation.Portrait);
        Lib.WaitForPanel();
        Lib.App.Until(() => Lib.Tab(ReadingLevel.LEVEL1).DisplayText!.Text == "Lvl 1", what: "the short labels");

        var grid = Lib.Panel.Sections.First(s => s.DisplayBooks.Count > 0).BookGrid!;
        Assert.Equal(LibraryPanelTemplates.KPortraitCardsPerRow, grid.Columns);
        // A layout left over from landscape would run past the right edge of the narrower screen.
        Assert.All(Lib.ShownCards, c => Assert.True(c.Transform.ScreenRect.Right <= World.ScreenSize.X));
        Assert.DoesNotContain(World.Logger.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(800, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(640, 480)]
    [InlineData(1280, 800)]
    public void The_summary_close_button_stays_clear_of_the_preview_of_either_shape(int width, int height)
    {
        _driver = new LibraryDriver(width: width, height: height);
        Lib.Open();
        Lib.TapTab(ReadingLevel.LEVEL4);
        foreach (var book in new[] { "bolt-wants-a-frienden", "the-lighthouse-miceen" })
        {
            var summary = Lib.OpenSummary(book);
            // The summary has one image for each shape, and only the one that fits the book's
            // thumbnail is waited for and measured.
            var preview = summary.Book!.Thumbnail == BookThumbnailType.Portrait ? summary.PortraitPreviewImage! : summary.SquarePreviewImage!;
            Lib.App.Until(() => preview.Sprite is not null, what: $"the preview of {book}");
            var picture = preview.ContentRect(preview.Transform.ScreenRect);
            var close = summary.closeButton!.Transform.ScreenRect;
            var overlap = picture.Intersect(close);
            // Two rects overlap only if their intersection has both width and height, so one side
            // of zero or less is enough. Rects that merely touch pass.
            Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{book} at {width}x{height}: the close button {close} overlaps the preview {picture}");

            Lib.Tap(summary.closeButton.Transform);
            // The popup must be gone before the next book's card is tapped, or the summary would
            // still lie over the library.
            Lib.App.Until(() => !summary.IsAlive && Lib.Controller.Summary is null, what: "the summary to close");
            Lib.App.Frames(30);
        }
    }

    [Fact]
    public void Esc_closes_the_summary_first_and_only_then_leaves_the_library()
    {
        Lib.Open();
        var summary = Lib.OpenSummary("fox-in-a-boxen");
        Lib.App.Host.PressKey(Key.Escape);
        Lib.App.Until(() => !summary.IsAlive, what: "the summary to close");
        // The first press is used up by the summary: the library is still the only content scene,
        // and no change has begun.
        Assert.Equal([SceneNames.Library], Lib.ContentScenes());
        Assert.False(Lib.OverlayShowing());

        Lib.App.Host.PressKey(Key.Escape);
        Lib.App.Until(() => Lib.ContentScenes().SequenceEqual([SceneNames.SelectProfile]) && !Lib.OverlayShowing(), what: "the profile selection");
    }

    [Fact]
    public void A_read_style_that_is_neither_reading_nor_listening_changes_nothing()
    {
        Lib.Open();
        // The cast makes a value that stands for neither style. The call must return without an
        // exception and without starting a scene change.
        Lib.Controller.StartBookScene((LibraryController.ReadStyle)7);
        Lib.App.Frames(10);
        Assert.Equal([SceneNames.Library], Lib.ContentScenes());
        Assert.False(Lib.OverlayShowing());
    }

    [Fact]
    public void Back_clears_the_child_and_goes_to_the_profile_selection_once_however_often_it_is_asked()
    {
        Lib.AddActiveChild(ReadingLevel.LEVEL1);
        Lib.Open();
        // Opening the library passes through the profile selection, so the watch is attached
        // afterwards. Otherwise that earlier visit could be counted too.
        var watch = SceneWatch.Attach(World);
        Lib.Tap(Lib.Controller.backButton!.Transform);
        // With the tap before them, the two presses make three requests to leave, and the profile
        // selection may be loaded once.
        Lib.App.Host.PressKey(Key.Escape);
        Lib.App.Host.PressKey(Key.Escape);
        Lib.App.Until(() => Lib.ContentScenes().SequenceEqual([SceneNames.SelectProfile]) && !Lib.OverlayShowing(), what: "the profile selection");
        Assert.Equal(1, watch.Loads[SceneNames.SelectProfile]);
        Assert.Null(ProfileManager.Instance!.ActiveChild);
    }

    [Fact]
    public void Back_from_a_book_shows_the_same_tab_and_view_and_leaving_gives_back_every_picture()
    {
        Lib.App.Until(() => RepositoryManager.BookRepository?.IsReady() == true, what: "the catalogue");
        var loader = World.Services.Get<AssetLoader>();
        // Taken with the catalogue ready but the library not yet open, so any handles above this
        // number belong to the library.
        var before = loader.LiveHandleCount;
        Lib.Open();
        Lib.TapTab(ReadingLevel.LEVEL6);
        // During a tab change two panels exist, and the one moving out may still hold its covers.
        // The count is steady only when a single panel is left.
        Lib.App.Until(() => Lib.ShownCards.All(c => c.coverImage!.Sprite is not null) && World.Scenes.FindObjectsOfType<BookPanel>().Count == 1, what: "the covers, and the last panel gone");
        var inLibrary = loader.LiveHandleCount;
        // One live handle for each shown card: three cards with covers must give three more than
        // before.
        Assert.Equal(before + Lib.ShownCards.Count, inLibrary);

        Lib.OpenSummary("the-night-gardenen");
        Lib.App.Host.ClickText(BookSummaryTemplate.KRead);
        Lib.App.Until(() => World.Scenes.FindObjectOfType<BookScene>() is not null && !Lib.OverlayShowing(), what: "the book to open");
        Lib.App.Host.PressKey(Key.Escape);
        Lib.App.Until(() => Lib.ContentScenes().SequenceEqual([SceneNames.Library]), what: "the way back");
        Lib.WaitForPanel();
        // Counting earlier would miss covers still on their way, and the comparison below could
        // fail for that reason alone.
        Lib.App.Until(() => Lib.ShownCards.All(c => c.coverImage!.Sprite is not null), what: "the covers");

        Assert.True(Lib.Tab(ReadingLevel.LEVEL6).IsActiveTab());
        Assert.Equal(inLibrary, loader.LiveHandleCount);
        Assert.Null(BookManager.Instance!._currentbook);

        // The first list names the scenes to load and the second those to leave, so this takes the
        // library down with nothing in its place. The handle count must then fall back to where it
        // began.
        GameManager.Instance!.StartChangeScene([], [SceneNames.Library], TransitionType.None, 1f);
        Lib.App.Frames(3);
        Assert.Equal(before, loader.LiveHandleCount);
        Assert.DoesNotContain(World.Logger.Entries, e => e.Level == LogLevel.Error);
    }
}
