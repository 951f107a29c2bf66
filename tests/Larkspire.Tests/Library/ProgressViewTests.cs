/*
 * Checks the library's progress view: which section a book goes to, and how a long section folds
 * and unfolds. Each test stores reading progress on the active child, opens the library and only
 * then switches to the progress view, waiting for its panel before reading the sections.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Platform;
using Larkspire.Library;
using Larkspire.Profiles;

namespace Larkspire.Tests.Library;

public sealed class ProgressViewTests : IDisposable
{
    private readonly LibraryDriver _lib = new();

    public void Dispose() => _lib.Dispose();

    [Fact]
    public void Books_in_progress_and_finished_books_go_to_their_own_sections_and_unopened_ones_to_neither()
    {
        var child = _lib.AddActiveChild(ReadingLevel.LEVEL1);
        _lib.App.Until(() => RepositoryManager.BookRepository?.IsReady() == true, what: "the catalogue");
        var repository = RepositoryManager.BookRepository!;
        var reading = repository.GetBook("sam-saten")!;
        var finished = repository.GetBook("pip-can-digen")!;
        SetProgress(child, reading, 2);
        // A last page equal to the book's end page counts as finished; page 2 above counts as
        // still reading.
        SetProgress(child, finished, finished.content.GetEndPageIndex());
        _lib.Open();
        _lib.Controller.ToggleProgressView();
        _lib.WaitForPanel();

        // The cast and the dictionary are checks too: another kind of section, or two of the same
        // type, would throw.
        var sections = _lib.Panel.Sections.Cast<ProgressSection>().ToDictionary(s => s.ProgressType);
        Assert.Equal([reading.Id], sections[ProgressTypes.Progress].DisplayBooks.Select(c => c.Book!.Id));
        Assert.Equal([finished.Id], sections[ProgressTypes.Completed].DisplayBooks.Select(c => c.Book!.Id));

        var readingCard = (ProgressLibraryItem)sections[ProgressTypes.Progress].DisplayBooks[0];
        Assert.True(readingCard.ProgressBar!.ActiveSelf);
        // The bar is filled by its right anchor, so a progress of 0.25 puts AnchorMax.X at 0.25.
        Assert.Equal(ProfileManager.Instance!.ReadingProgress.GetReadProgress(reading), readingCard.ProgressBarImage!.Transform.AnchorMax.X, 3);
        Assert.False(((ProgressLibraryItem)sections[ProgressTypes.Completed].DisplayBooks[0]).ProgressBar!.ActiveSelf);
        Assert.All(sections.Values, s => Assert.False(s.MessageText!.ActiveSelf));
    }

    [Fact]
    public void A_long_section_folds_to_one_row_with_a_control_that_unfolds_it_and_keeps_its_state_across_turns()
    {
        var child = _lib.AddActiveChild(ReadingLevel.LEVEL1);
        _lib.App.Until(() => RepositoryManager.BookRepository?.IsReady() == true, what: "the catalogue");
        foreach (var book in GeneratedBooks.Add(7))
        {
            SetProgress(child, book, 1);
        }

        _lib.Open();
        _lib.Controller.ToggleProgressView();
        _lib.WaitForPanel();
        var section = _lib.Panel.Sections.Cast<ProgressSection>().Single(s => s.ProgressType == ProgressTypes.Progress);
        // Folding switches cards off, so only active ones are counted.
        int Shown() => section.DisplayBooks.Count(c => c.GameObject.ActiveSelf);

        // The steps build on each other. Folded, the section shows one card fewer than the row
        // holds but at least one; when all seven fit in a row of eight, the control goes away and
        // the expanded state stays.
        var steps = new (Action Act, int Cards, string? Control, bool Expanded)[]
        {
            (() => { }, LibraryPanelTemplates.KLandscapeCardsPerRow - 1, "ViewMore", false),
            (() => section.DevicOreintationChanged(ScreenOrientation.PortraitUpsideDown), LibraryPanelTemplates.KPortraitCardsPerRow - 1, "ViewMore", false),
            (() => TapControl(section), 7, "ViewLess", true),
            (() => TapControl(section), LibraryPanelTemplates.KLandscapeCardsPerRow - 1, "ViewMore", false),
            (() => { section.BookGrid!.Landscape.ItemsPerRow = 1; section.DevicOreintationChanged(ScreenOrientation.LandscapeLeft); }, 1, "ViewMore", false),
            (() => TapControl(section), 7, "ViewLess", true),
            (() => { section.BookGrid!.Landscape.ItemsPerRow = 8; section.DevicOreintationChanged(ScreenOrientation.LandscapeRight); }, 7, null, true),
        };
        foreach (var (act, cards, control, expanded) in steps)
        {
            act();
            _lib.App.Frames(2);
            Assert.Equal(cards, Shown());
            Assert.Equal(control, section.ActiveToggleButton?.Name);
            Assert.Equal(expanded, section.IsExpanded);
        }
    }

    /// <summary>
    /// Needs an active control. It scrolls first, since the button may lie outside the view.
    /// </summary>
    private void TapControl(ProgressSection section)
    {
        var button = section.ActiveToggleButton!.GetComponentInChildren<Engine.UI.Button>()!;
        _lib.ScrollTo(button.Transform);
        _lib.Tap(button.Transform);
    }

    /// <summary>
    /// Fills both records the child keeps for a book. Page 2 gives two read flags, and page 0 still
    /// gives one.
    /// </summary>
    private static void SetProgress(ChildProfile child, BookData book, int page)
    {
        child.BookLastPageReadIndex[book.Id] = page;
        child.BookReadProgressIndices[book.Id] = [.. Enumerable.Repeat(true, Math.Max(1, page))];
    }
}
