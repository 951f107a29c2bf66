/*
 * Checks a pack folder in stages and gathers the problems as lines of text. Validate needs a
 * readable catalogue before anything else, then CheckAssets tests the files in parallel and
 * returns the sizes of the pictures that decoded. Each book record is then read and passed through
 * the checks of its keys, pages, numbering, chapters, shapes and timings, some of which rely on
 * those sizes. Words over pictures come last, for all the books that could be read. A later check
 * passes over a file that CheckAssets has already reported missing.
 */
using System.Collections.Concurrent;
using Larkspire.ContentPack;

namespace Larkspire.ContentTool.Validation;

/// <summary>
/// Checks a whole pack as the app will meet it: the catalogue, every book record, every key a record names,
/// every picture and clip, the page kinds each book type can show, the numbering markers, the chapters, the
/// read-along timings, and words set over busy parts of pictures.
/// Each problem is one line naming where it is.
/// </summary>
internal static class PackValidator
{
    /// <summary>
    /// The largest relative difference between a picture's aspect and the expected one, so it is a
    /// share of the aspect, not a number of pixels.
    /// </summary>
    private const float ShapeTolerance = 0.03f;

    /// <summary>
    /// The pack's problems. <paramref name="warnings"/>, when given, collects what is worth a look but does not
    /// make the pack invalid: words an author placed by hand over a busy part of a picture.
    /// </summary>
    public static IReadOnlyList<string> Validate(
        string packFolder, Action<int>? assetsFound = null, Action? assetChecked = null, List<string>? warnings = null)
    {
        var problems = new List<string>();
        if (!Directory.Exists(packFolder))
        {
            return [$"{packFolder}: no such folder"];
        }

        var catalogueResult = PackReader.ReadCatalogue(packFolder, out var root);
        // A catalogue can have problems and still give a value, so they are added before the test
        // below and the checks carry on when there is something to check.
        problems.AddRange(catalogueResult.Problems.Select(p => $"{PackFormat.CatalogueFileName}: {p.Message}"));
        if (catalogueResult.Value is not { } catalogue || root is null)
        {
            return problems;
        }

        // ToDictionary throws on a repeated key, so the entries' keys must differ by here,
        // compared ordinally.
        var entries = catalogue.Entries.ToDictionary(e => e.Key, StringComparer.Ordinal);
        // Given before the first assetChecked call, so a progress display knows its total. It
        // counts all entries, including kinds that are not decoded.
        assetsFound?.Invoke(catalogue.Entries.Count);
        var sizes = CheckAssets(root, catalogue, problems, assetChecked);

        var books = catalogue.Entries.Where(e => e.Kind == PackKinds.Book).ToList();
        if (books.Count == 0)
        {
            problems.Add($"{PackFormat.CatalogueFileName}: the pack has no book records");
        }

        // Maps each book Id to the first file that used it, so a later duplicate can name that
        // file.
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        var read = new List<(string File, BookRecord Record)>();
        foreach (var entry in books)
        {
            if (!entry.Labels.Contains(PackFormat.BooksLabel, StringComparer.Ordinal))
            {
                // A missing label does not stop the checks: the record is still read, so its other
                // problems show in the same run.
                problems.Add($"{entry.File}: the book's entry lacks the \"{PackFormat.BooksLabel}\" label, so the app never finds it");
            }

            if (!PackPaths.TryResolve(root, entry.File, out var path, out _) || !File.Exists(path))
            {
                // CheckAssets has already reported a path that does not resolve or a file that is
                // missing, so the book is passed over quietly.
                continue;
            }

            string json;
            try
            {
                json = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add($"{entry.File}: the book record cannot be read: {e.Message}");
                continue;
            }

            var result = PackReader.ReadBook(json);
            // Added before the value is tested, so a record that cannot be used still explains
            // why, and one that can be used is checked further.
            problems.AddRange(result.Problems.Select(p => $"{entry.File}: {p.Message}"));
            if (result.Value is not { } record)
            {
                continue;
            }

            // A book with a repeated Id is reported but still checked in full, and the first file
            // keeps the Id.
            if (!ids.TryAdd(record.Id, entry.File))
            {
                problems.Add($"{entry.File}: the book Id \"{record.Id}\" is already used by {ids[record.Id]}");
            }

            CheckKeys(entry.File, record, entries, problems);
            CheckPageKinds(entry.File, record, problems);
            CheckNumbering(entry.File, record, problems);
            CheckChapters(entry.File, record, problems);
            CheckShapes(entry.File, record, entries, sizes, problems);
            CheckReadAlong(entry.File, record, root, entries, sizes, problems);
            read.Add((entry.File, record));
        }

        // Without a warnings list from the caller a throwaway one is passed, so hand-placed words
        // are dropped and do not turn into problems.
        CheckWordsOverPictures(read, root, entries, problems, warnings ?? []);
        return problems;
    }

    /// <summary>
    /// Returns the size of each sprite that decoded, by entry key. A key absent from the result
    /// means no usable size, and the checks that compare sizes then skip that picture.
    /// </summary>
    private static ConcurrentDictionary<string, SkiaSharp.SKSizeI> CheckAssets(
        PackRoot root, PackCatalogue catalogue, List<string> problems, Action? assetChecked)
    {
        var sizes = new ConcurrentDictionary<string, SkiaSharp.SKSizeI>(StringComparer.Ordinal);
        // Workers may not add to the plain problems list at the same time, so messages wait here
        // with their catalogue position.
        var found = new ConcurrentBag<(int Order, string Message)>();
        var entries = catalogue.Entries.Select((entry, order) => (entry, order)).ToList();
        Parallel.ForEach(entries, item =>
        {
            var (entry, order) = item;
            try
            {
                if (!PackPaths.TryResolve(root, entry.File, out var path, out var reason))
                {
                    found.Add((order, $"{entry.File}: {reason}"));
                    // Ends only this entry's turn, not the loop, and the finally block still runs.
                    return;
                }

                if (!File.Exists(path))
                {
                    found.Add((order, $"{entry.File}: the file of \"{entry.Key}\" is missing"));
                    return;
                }

                // Sprites and audio are decoded in full; an entry of another kind only has to
                // resolve to a file that exists.
                if (entry.Kind == PackKinds.Sprite)
                {
                    if (AssetDecoding.Picture(path, out reason) is { } size)
                    {
                        sizes[entry.Key] = size;
                    }
                    else
                    {
                        found.Add((order, $"{entry.File}: the picture \"{entry.Key}\" {reason}"));
                    }
                }
                else if (entry.Kind == PackKinds.Audio && !AssetDecoding.Clip(path, out reason))
                {
                    found.Add((order, $"{entry.File}: the clip \"{entry.Key}\" {reason}"));
                }
            }
            finally
            {
                // Runs once for each entry, whether it passed or failed, so the count reaches the
                // total given to assetsFound. The calls come from worker threads, so the callback
                // must cope with several at once.
                assetChecked?.Invoke();
            }
        });
        // Workers finish in no fixed order, so sorting by catalogue position gives the same report
        // on each run.
        problems.AddRange(found.OrderBy(f => f.Order).Select(f => f.Message));
        return sizes;
    }

    private static void CheckKeys(string file, BookRecord record, Dictionary<string, PackEntry> entries, List<string> problems)
    {
        // A key can fail in two ways, told apart here: no entry has it, or its entry is of another
        // kind than the place that uses it needs, such as a sprite named where a clip belongs.
        foreach (var use in BookRecordValidator.ReferencedKeys(record))
        {
            if (!entries.TryGetValue(use.Key, out var entry))
            {
                problems.Add($"{file}: {use.Where} names \"{use.Key}\", which is not in the catalogue");
            }
            else if (entry.Kind != use.Kind)
            {
                problems.Add($"{file}: {use.Where} names \"{use.Key}\", which is of kind {entry.Kind}, not {use.Kind}");
            }
        }
    }

    /// <summary>The timings read with the app's reader, each timed page a narrated picture page of the book whose clip and picture size they match.</summary>
    private static void CheckReadAlong(
        string file, BookRecord record, PackRoot root, Dictionary<string, PackEntry> entries, IReadOnlyDictionary<string, SkiaSharp.SKSizeI> sizes, List<string> problems)
    {
        // No timings, or timings that do not lead to an existing text file, end the check without
        // a message from here.
        if (record.ReadAlong is not { } key || !entries.TryGetValue(key, out var entry) || entry.Kind != PackKinds.Text
            || !PackPaths.TryResolve(root, entry.File, out var path, out _) || !File.Exists(path))
        {
            return;
        }

        PackReadResult<ReadAlongRecord> result;
        try
        {
            result = ReadAlongReader.Read(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{entry.File}: the read-along timings cannot be read: {e.Message}");
            return;
        }

        problems.AddRange(result.Problems.Select(p => $"{entry.File}: {p.Message}"));
        // When the reader gives no value its problems are already listed, and the loop runs over
        // nothing.
        foreach (var timed in result.Value?.Pages ?? [])
        {
            var where = $"{entry.File}: the timings of page {timed.Page}";
            // Timed pages count from 0, as the list does: in a book of 12 pages the last is 11,
            // and page 12 is reported. The continue keeps the indexing below within the list.
            if (timed.Page >= record.Content.Pages.Count)
            {
                problems.Add($"{where} are for a page past the end of {file}");
                continue;
            }

            var page = record.Content.Pages[timed.Page];
            if (page.Audio != timed.Audio)
            {
                problems.Add($"{where} were measured in the clip \"{timed.Audio}\", but the page plays \"{page.Audio}\"");
            }

            // The timed width and height lose their fractions before the comparison, so 1024.6
            // matches a picture 1024 wide. A page without a picture, or whose picture has no known
            // size, is not compared.
            if (page.Picture is { } picture && sizes.TryGetValue(picture, out var size) && (size.Width != (int)timed.Width || size.Height != (int)timed.Height))
            {
                problems.Add($"{where} place words on a {timed.Width}x{timed.Height} page, but its picture is {size.Width}x{size.Height}");
            }
        }
    }

    /// <summary>
    /// Words set on a panel over a busy part of a page picture, where they may hide a face or the picture's subject.
    /// Every book's pages are measured together, as only the pictures with panels are decoded. Where the tool
    /// chose the spot it is a problem; where the book's author chose it (a cover's title over its scene, say) the
    /// author has seen the page, so it is only a warning.
    /// </summary>
    private static void CheckWordsOverPictures(
        List<(string File, BookRecord Record)> books, PackRoot root, Dictionary<string, PackEntry> entries, List<string> problems,
        List<string> warnings)
    {
        // Flattens the pages of all the books into one list for a single parallel loop. Index is
        // the page's place in its own book, used in the message, while i below is its place in
        // this list.
        var pages = books.SelectMany(b => b.Record.Content.Pages.Select((page, index) => (b.File, b.Record, Page: page, Index: index))).ToList();
        // One slot for each page: a worker writes only its own, so no lock is needed and the order
        // of pages is kept.
        var found = new (double Score, bool ByHand)?[pages.Count];
        Parallel.For(0, pages.Count, i =>
        {
            // There is no test for a missing file, as Busiest catches the read error and returns
            // null, just as it does for a picture that notes no panel. Only a score strictly above
            // TooBusy is kept.
            if (pages[i].Page.Picture is { } key && entries.TryGetValue(key, out var picture) && picture.Kind == PackKinds.Sprite
                && PackPaths.TryResolve(root, picture.File, out var path, out _)
                && WordsOverPicture.Busiest(path) is { } busyness && busyness.Score > WordsOverPicture.TooBusy)
            {
                found[i] = busyness;
            }
        });

        // Reported after the loop on one thread, as problems and warnings are plain lists, and in
        // the order of books and pages.
        for (var i = 0; i < pages.Count; i++)
        {
            if (found[i] is { } busyness)
            {
                var (file, record, page, index) = pages[i];
                (busyness.ByHand ? warnings : problems).Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{file}: \"{record.Title}\" page {index} (\"{page.Picture}\") sets its words over a busy part of the picture (busyness {busyness.Score:0}, at most {WordsOverPicture.TooBusy:0} is calm), where they may hide a face or what the picture shows; {(busyness.ByHand ? "look at the page, and move them if they do" : "set them where the picture is calm or on a paper band")}"));
            }
        }
    }

    private static void CheckPageKinds(string file, BookRecord record, List<string> problems)
    {
        if (record.Content.BookType != PackNames.BookTypes.Hybrid)
        {
            return;
        }

        for (var i = 0; i < record.Content.Pages.Count; i++)
        {
            if (record.Content.Pages[i].Kind == PackNames.PageKinds.Picture)
            {
                problems.Add($"{file}: content.pages[{i}] is a picture page, but {PackNames.BookTypes.Hybrid} books have no view for picture pages");
            }
        }
    }

    /// <summary>
    /// Expects one start and one end marker with page numbers rising by one between them, or no
    /// markers at all. With several of a kind each set is reported, and the first one is used for
    /// the checks that follow.
    /// </summary>
    private static void CheckNumbering(string file, BookRecord record, List<string> problems)
    {
        var pages = record.Content.Pages;
        var starts = Indexes(pages, PackNames.Toggles.Start);
        var ends = Indexes(pages, PackNames.Toggles.End);
        if (starts.Count > 1)
        {
            problems.Add($"{file}: pages {string.Join(", ", starts)} all start the numbering; only page {starts[0]} counts");
        }

        if (ends.Count > 1)
        {
            problems.Add($"{file}: pages {string.Join(", ", ends)} all end the numbering; only page {ends[0]} counts");
        }

        if (starts.Count == 0 || ends.Count == 0)
        {
            // No markers of either kind is accepted as a book without numbering. Only one kind
            // present is a problem, and there is then no range to check.
            if (starts.Count != ends.Count)
            {
                problems.Add($"{file}: the numbering has {(starts.Count == 0 ? "an end marker but no start" : "a start marker but no end")} marker");
            }

            return;
        }

        var start = starts[0];
        var end = ends[0];
        // A start and end on the same page pass, as a numbered range of one page; the loop below
        // then does nothing.
        if (end < start)
        {
            problems.Add($"{file}: the numbering ends on page {end}, before it starts on page {start}");
            return;
        }

        for (var i = start + 1; i <= end; i++)
        {
            // Each page is compared with the one before, not with a running count, so one gap
            // gives one problem: pages 2 to 5 numbered 1, 2, 4, 5 are reported only at page 4. The
            // number the range starts with is not judged.
            if (pages[i].PageNumber != pages[i - 1].PageNumber + 1)
            {
                problems.Add($"{file}: content.pages[{i}] is numbered {pages[i].PageNumber}, but the page before is numbered {pages[i - 1].PageNumber}");
            }
        }
    }

    /// <summary>
    /// The places of the pages with this toggle, in rising order, so the first item is the earliest
    /// page. A page that gives no toggle is counted as Start.
    /// </summary>
    private static List<int> Indexes(List<PageRecord> pages, string toggle) =>
        [.. pages.Select((page, index) => (page, index)).Where(p => (p.page.TogglePageNumber ?? PackNames.Toggles.Start) == toggle).Select(p => p.index)];

    private static void CheckChapters(string file, BookRecord record, List<string> problems)
    {
        var pages = record.Content.Pages;
        for (var i = 0; i < pages.Count; i++)
        {
            // Only contents pages are looked at, and one whose chapter list is null is skipped,
            // unlike one whose list is empty, which is reported below.
            if (pages[i].Kind != PackNames.PageKinds.Contents || pages[i].Chapters is not { } chapters)
            {
                continue;
            }

            if (chapters.Count == 0)
            {
                problems.Add($"{file}: content.pages[{i}] is a contents page without chapters");
            }

            for (var c = 0; c < chapters.Count; c++)
            {
                var page = chapters[c].Page;
                // Chapter pages count from 0 like i, so a chapter with page 3 listed on
                // content.pages[3] would lead the reader back to where they are. Other targets are
                // not judged here.
                if (page == i)
                {
                    problems.Add($"{file}: content.pages[{i}].chapters[{c}] (\"{chapters[c].Title}\") points at the contents page itself");
                }
            }
        }
    }

    private static void CheckShapes(
        string file, BookRecord record, Dictionary<string, PackEntry> entries, ConcurrentDictionary<string, SkiaSharp.SKSizeI> sizes, List<string> problems)
    {
        // A thumbnail value other than Portrait is held to the square ratio.
        var aspect = record.Thumbnail == PackNames.Thumbnails.Portrait ? PackPageRatios.Portrait : PackPageRatios.Square;
        foreach (var (key, where) in new[] { (record.Cover, "cover"), (record.CardPicture, "cardPicture"), (record.Summary.Preview, "summary.preview") })
        {
            // A null key or a picture without a known size is passed over. The ratio is relative:
            // for an aspect of 1, 1000x980 gives about 0.020 and passes, while 1000x960 gives
            // about 0.042 and is reported. Pictures of zero height get no size from CheckAssets,
            // so the division is sound.
            if (key is not null && entries.ContainsKey(key) && sizes.TryGetValue(key, out var size)
                && MathF.Abs((float)size.Width / size.Height / aspect - 1) > ShapeTolerance)
            {
                problems.Add($"{file}: {where} \"{key}\" is {size.Width}x{size.Height}, not the {record.Thumbnail} shape the record gives");
            }
        }
    }
}
