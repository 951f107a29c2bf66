/*
 * Checks one book record and gathers what it finds as a list of problems, instead of stopping at
 * the first. Validate runs the checks in order and hands the same list to its private helpers,
 * which append errors and warnings to it. A check for null list items comes before the ones that
 * look inside tags, info, pages and chapters, and ends the run if it finds one. ReferencedKeys
 * lists the asset keys with their kind and place in the record; Validate uses it to look for
 * unusable characters, and callers can use it on its own.
 */
namespace Larkspire.ContentPack;

/// <summary>
/// Checks what JSON alone cannot: known names, tags that fit their type, at least one page, picture pages with
/// a picture, and chapters that begin on a page of their own book.
/// </summary>
public static class BookRecordValidator
{
    /// <summary>
    /// An empty result means nothing was found. Warnings share the list with errors, so a count
    /// above zero does not by itself mean the record is refused.
    /// </summary>
    public static IReadOnlyList<PackProblem> Validate(BookRecord record)
    {
        var problems = new List<PackProblem>();
        // A wrong format does not end the run: a record of format 3 gets this error and the
        // remaining checks still report theirs.
        if (record.Format > BookRecord.CurrentFormat)
        {
            problems.Add(PackProblem.Error($"the record has format {record.Format}; this version reads format {BookRecord.CurrentFormat} and older"));
        }
        else if (record.Format < 1)
        {
            problems.Add(PackProblem.Error($"the record has format {record.Format}; formats start at 1"));
        }

        // The checks below read members of each tag, info item, page and chapter without testing
        // for null, so a null item would throw there.
        if (HasEmptyParts(problems, record))
        {
            return problems;
        }

        RequireText(problems, record.BookId, "bookId");
        RequireText(problems, record.LanguageId, "languageId");
        RequireText(problems, record.Title, "title");
        RequireName(problems, record.Thumbnail, PackNames.Thumbnails.All, "thumbnail");

        for (var i = 0; i < record.Tags.Count; i++)
        {
            var tag = record.Tags[i];
            var where = $"tags[{i}]";
            // The tag is looked up only once its type is known, so an unknown type gives one
            // problem, not a second about its tag.
            if (RequireName(problems, tag.Type, PackNames.TagTypes.All, where + ".type")
                && !PackNames.TagsOfType(tag.Type).Contains(tag.Tag, StringComparer.Ordinal))
            {
                problems.Add(PackProblem.Error(
                    $"{where}.tag \"{tag.Tag}\" is not a {tag.Type} tag (one of {string.Join(", ", PackNames.TagsOfType(tag.Type))})"));
            }
        }

        for (var i = 0; i < record.Summary.Info.Count; i++)
        {
            RequireName(problems, record.Summary.Info[i].Type, PackNames.InfoTypes.All, $"summary.info[{i}].type");
        }

        RequireName(problems, record.Content.BookType, PackNames.BookTypes.All, "content.bookType");
        ValidatePages(problems, record.Content.Pages);
        // Blank keys are left out by AddKey, so only keys with text are tested here.
        foreach (var use in ReferencedKeys(record))
        {
            if (use.Key.Any(char.IsControl))
            {
                problems.Add(PackProblem.Error($"{use.Where} \"{use.Key}\" is not a usable asset key: it holds a control character"));
            }
        }

        return problems;
    }

    /// <summary>List items written as null in the JSON: reported, so nothing later trips over them.</summary>
    private static bool HasEmptyParts(List<PackProblem> problems, BookRecord record)
    {
        // The list may already hold a format error, so the count is compared with its starting
        // value, not with zero. With one error before and one after, the result is false and
        // validation goes on.
        var before = problems.Count;
        AddEmptyItems(problems, record.Summary.Info, "summary.info");
        AddEmptyItems(problems, record.Tags, "tags");
        AddEmptyItems(problems, record.Content.Pages, "content.pages");
        for (var i = 0; i < record.Content.Pages.Count; i++)
        {
            // The page itself can be null here, already reported just above; a page with null
            // chapters is allowed.
            if (record.Content.Pages[i]?.Chapters is { } chapters)
            {
                AddEmptyItems(problems, chapters, $"content.pages[{i}].chapters");
            }
        }

        return problems.Count > before;
    }

    private static void AddEmptyItems<T>(List<PackProblem> problems, IReadOnlyList<T?> items, string where)
        where T : class
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is null)
            {
                problems.Add(PackProblem.Error($"{where}[{i}] is empty"));
            }
        }
    }

    /// <summary>Every asset key the record names, for checking them against a catalogue.</summary>
    public static IReadOnlyList<PackKeyUse> ReferencedKeys(BookRecord record)
    {
        // Summary, Content and each page must not be null; Validate calls this only after
        // HasEmptyParts found no null items. A key named in two places gives two uses, each with
        // its own place.
        var uses = new List<PackKeyUse>();
        AddKey(uses, record.Cover, PackKinds.Sprite, "cover");
        AddKey(uses, record.CardPicture, PackKinds.Sprite, "cardPicture");
        AddKey(uses, record.Summary.Preview, PackKinds.Sprite, "summary.preview");
        AddKey(uses, record.ReadAlong, PackKinds.Text, "readAlong");
        for (var i = 0; i < record.Content.Pages.Count; i++)
        {
            var page = record.Content.Pages[i];
            AddKey(uses, page.Picture, PackKinds.Sprite, $"content.pages[{i}].picture");
            AddKey(uses, page.Audio, PackKinds.Audio, $"content.pages[{i}].audio");
        }

        return uses;
    }

    private static void ValidatePages(List<PackProblem> problems, List<PageRecord> pages)
    {
        if (pages.Count == 0)
        {
            problems.Add(PackProblem.Error("content.pages is empty; a book needs at least its cover page"));
            return;
        }

        // Pages without a toggle are collected so that they share one warning: if pages 0 and 2
        // lack it, the text begins "content.pages 0, 2". Only null counts as left out; an empty
        // string goes to RequireName and is an error.
        var missingToggles = new List<int>();
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            var where = $"content.pages[{i}]";
            RequireName(problems, page.Kind, PackNames.PageKinds.All, where + ".kind");
            if (page.TogglePageNumber is null)
            {
                missingToggles.Add(i);
            }
            else
            {
                RequireName(problems, page.TogglePageNumber, PackNames.Toggles.All, where + ".togglePageNumber");
            }

            if (page.Kind == PackNames.PageKinds.Picture && string.IsNullOrWhiteSpace(page.Picture))
            {
                problems.Add(PackProblem.Error($"{where} is a picture page without a picture"));
            }

            if (page.Kind != PackNames.PageKinds.Contents && page.Chapters is { Count: > 0 })
            {
                problems.Add(PackProblem.Warning($"{where} lists chapters but is not a contents page; they are ignored"));
            }

            // Runs for pages of every kind, so a chapter out of range is an error even where the
            // chapters are otherwise ignored.
            ValidateChapters(problems, page.Chapters, where, pages.Count);
        }

        if (missingToggles.Count > 0)
        {
            problems.Add(PackProblem.Warning(
                $"content.pages {string.Join(", ", missingToggles)} leave out togglePageNumber and count as {PackNames.Toggles.Start}"));
        }
    }

    private static void ValidateChapters(List<PackProblem> problems, List<ChapterRecord>? chapters, string pageWhere, int pageCount)
    {
        if (chapters is null)
        {
            return;
        }

        for (var c = 0; c < chapters.Count; c++)
        {
            var chapter = chapters[c];
            // Pages count from 0: in a book of 12 pages, 0 to 11 pass and 12 is an error.
            if (chapter.Page < 0 || chapter.Page >= pageCount)
            {
                problems.Add(PackProblem.Error(
                    $"{pageWhere}.chapters[{c}] (\"{chapter.Title}\") begins on page {chapter.Page}, outside the book's {pageCount} pages"));
            }

            // A null index does not match this pattern and passes.
            if (chapter.Index is < 0)
            {
                problems.Add(PackProblem.Error($"{pageWhere}.chapters[{c}].index is {chapter.Index}; chapter indices start at 0"));
            }
        }
    }

    private static void RequireText(List<PackProblem> problems, string? value, string where)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            problems.Add(PackProblem.Error($"{where} is empty"));
        }
    }

    /// <summary>
    /// Matches exactly, including case, and reports null like any unknown name. The result lets a
    /// caller skip checks that depend on a known name.
    /// </summary>
    private static bool RequireName(List<PackProblem> problems, string? value, IReadOnlyList<string> names, string where)
    {
        if (value is not null && names.Contains(value, StringComparer.Ordinal))
        {
            return true;
        }

        problems.Add(PackProblem.Error($"{where} \"{value}\" is not one of {string.Join(", ", names)}"));
        return false;
    }

    /// <summary>
    /// A blank key counts as no reference and is skipped without a problem; ValidatePages reports a
    /// picture page that lacks its picture.
    /// </summary>
    private static void AddKey(List<PackKeyUse> uses, string? key, string kind, string where)
    {
        if (!string.IsNullOrWhiteSpace(key))
        {
            uses.Add(new PackKeyUse(key, kind, where));
        }
    }
}
