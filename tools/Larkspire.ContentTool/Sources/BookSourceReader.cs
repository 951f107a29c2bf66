/*
 * Turns a book folder into a BookPlan, stopping with an exception at the first rule the source
 * breaks. Read loads the YAML, takes the book's fields and the cover, then walks the listed pages
 * in order, handing pictures to Art and spoken words to SpokenText. The cover is page 0 of the
 * plan, so listed pages count from 1, and chapters, preview and markers refer to those positions.
 * Checks that need the finished page list, on chapters, markers and preview, therefore wait until
 * after the loop.
 */
using System.Text.RegularExpressions;
using Larkspire.ContentPack;
using Larkspire.ContentTool.Packing;
using Larkspire.ContentTool.Typesetting;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Larkspire.ContentTool.Sources;

/// <summary>Reads a book folder's book.yaml (see docs/book-source.md) into a plan of the book.</summary>
internal sealed partial class BookSourceReader(ArtLibrary library)
{
    public const string FileName = "book.yaml";

    /// <summary>
    /// A field that Read takes from the top level has to be listed here too, because
    /// RejectUnknownKeys runs before the fields are read and would refuse a book that uses it.
    /// </summary>
    private static readonly string[] TopKeys =
    [
        "bookId", "languageId", "title", "bookType", "readingLevel", "subLevel", "customOrder", "new", "hasAudioBook",
        "summary", "cover", "pages",
    ];

    /// <summary>
    /// Shared by both kinds of page; the rule that "chapters" belongs to a contents page is checked
    /// separately in the page loop.
    /// </summary>
    private static readonly string[] PageKeys =
    [
        "kind", "heading", "text", "narration", "textPlacement", "scene", "svg", "number", "marker", "chapters",
    ];

    private static readonly string[] Placements = ["top", "bottom", "left", "right", "center", "auto"];

    private readonly SceneComposer _composer = new(library);

    /// <summary>
    /// Works from the folder's book.yaml and returns a plan only when the checks below have passed,
    /// so a caller gets no partly filled plan.
    /// </summary>
    public BookPlan Read(string bookFolder)
    {
        var file = Path.Combine(bookFolder, FileName);
        var root = Load(file);
        root.RejectUnknownKeys(TopKeys);

        var bookId = root.RequiredString("bookId");
        if (!KebabCase().IsMatch(bookId))
        {
            throw root.Problem("bookId", $"bookId \"{bookId}\" must be kebab-case (lower-case letters, digits and single hyphens)");
        }

        // The trailing separator is trimmed first because GetFileName gives an empty name for a
        // path such as "books/red-fox/". The comparison that follows is case-sensitive.
        var folderName = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(bookFolder)));
        if (bookId != folderName)
        {
            throw root.Problem("bookId", $"bookId \"{bookId}\" must be the same as the folder name \"{folderName}\"");
        }

        var languageId = root.RequiredString("languageId");
        var title = root.RequiredString("title");
        var bookType = root.RequiredName("bookType", [PackNames.BookTypes.Picture, PackNames.BookTypes.Novel]);
        // The level is stored as its position in the list of names, so the order of
        // PackNames.ReadingLevels.All decides the number; the same goes for the sub-level.
        var readingLevel = IndexOf(PackNames.ReadingLevels.All, root.RequiredName("readingLevel", PackNames.ReadingLevels.All));
        var subLevel = IndexOf(PackNames.SubLevels.All, root.RequiredName("subLevel", PackNames.SubLevels.All));
        var novel = bookType == PackNames.BookTypes.Novel;
        // The book type settles one page shape, and with it one canvas that the cover and the
        // pages share, so Art can hold their illustrations to the same proportions.
        var shape = novel ? PageShape.Portrait : PageShape.Square;
        var canvas = PictureSizes.Canvas(shape);
        var storyStyle = TextStyle.ForStory(readingLevel, novel);

        var summary = root.RequiredMap("summary");
        summary.RejectUnknownKeys("description", "info", "preview");
        var description = summary.RequiredString("description");
        var info = ReadInfo(summary);

        var cover = root.RequiredMap("cover");
        cover.RejectUnknownKeys("subtitle", "textPlacement", "scene", "svg");
        var subtitle = cover.OptionalString("subtitle");
        // The title is the heading and the subtitle the body. A blank subtitle becomes null here
        // and is also left out of the narration, which is otherwise "title. subtitle".
        var coverText = new PageText(title, string.IsNullOrWhiteSpace(subtitle) ? null : subtitle, Placement(cover, TextPlacement.Top));
        var pages = new List<PagePlan>
        {
            new()
            {
                Kind = PackNames.PageKinds.Picture,
                Art = Art(cover, canvas, bookFolder),
                Text = coverText,
                Style = TextStyle.Cover,
                Narration = string.IsNullOrWhiteSpace(subtitle) ? title : $"{title}. {subtitle}",
                PageNumber = 0,
                Toggle = PackNames.Toggles.None,
                Line = cover.Line,
            },
        };

        var pageMaps = root.OptionalList("pages");
        // A missing list and an empty one both arrive with a count of zero; asking whether the key
        // exists picks the message that fits.
        if (pageMaps.Count == 0)
        {
            throw root.Has("pages") ? root.Problem("pages", "\"pages\" is empty; a book needs at least one page") : root.Problem("missing required field \"pages\"");
        }

        // Chapters may point to pages not read yet, so they are gathered here with the position of
        // their contents page, and with their own map so that a problem is reported against the
        // right entry.
        var chapterChecks = new List<(YamlMap Map, int ContentsIndex, ChapterPlan Chapter)>();
        // Pages before the start marker (title, contents, …) are unnumbered unless they say otherwise, so the label
        // under a spread of the contents page and the first chapter reads "1", not the contents page's position.
        var unnumberedUntil = pageMaps.ToList().FindIndex(p => p.OptionalString("marker") == "start") + 1;
        foreach (var page in pageMaps)
        {
            // This is the position the page is about to take: a pass through the loop adds exactly
            // one page or throws, and the cover already fills position 0.
            var index = pages.Count;
            page.RejectUnknownKeys(PageKeys);
            var kind = page.OptionalName("kind", ["picture", "contents"]) ?? "picture";
            if (page.Has("scene") && page.Has("svg"))
            {
                throw page.Problem("svg", "a page has either a scene or an svg, not both");
            }

            var heading = page.OptionalString("heading");
            var text = page.OptionalString("text");
            // An explicit number wins. Otherwise, with the start marker on the third listed page,
            // unnumberedUntil is 3, so pages 1 and 2 get 0 and page 3 gets 3. Without a start
            // marker it is 0 and pages are numbered by position.
            var number = page.OptionalInt("number") ?? (index < unnumberedUntil ? 0 : index);
            var toggle = (page.OptionalName("marker", ["start", "end", "none"]) ?? "none") switch
            {
                "start" => PackNames.Toggles.Start,
                "end" => PackNames.Toggles.End,
                _ => PackNames.Toggles.None,
            };

            if (kind == "contents")
            {
                var chapters = new List<ChapterPlan>();
                foreach (var chapter in page.OptionalList("chapters"))
                {
                    chapter.RejectUnknownKeys("title", "page");
                    var plan = new ChapterPlan(chapter.RequiredString("title"), chapter.OptionalInt("page") ?? throw chapter.Problem("missing required field \"page\" of a chapter"));
                    chapters.Add(plan);
                    chapterChecks.Add((chapter, index, plan));
                }

                if (chapters.Count == 0)
                {
                    throw page.Problem("a contents page needs its \"chapters\"");
                }

                // The numbers are the chapters' places in the list, not their pages: two chapters
                // give "1.  First" and "2.  Second" on separate lines.
                var listing = string.Join("\n", chapters.Select((c, i) => $"{i + 1}.  {c.Title}"));
                // A contents page is silent unless it brings its own narration; its heading and
                // listing are not used as spoken text, unlike those of a picture page.
                pages.Add(new PagePlan
                {
                    Kind = PackNames.PageKinds.Contents,
                    Art = Art(page, canvas, bookFolder),
                    Text = new PageText(string.IsNullOrWhiteSpace(heading) ? "Contents" : heading, listing, TextPlacement.Center),
                    Style = storyStyle,
                    Narration = NonEmpty(page.OptionalString("narration")),
                    PageNumber = number,
                    Toggle = toggle,
                    Chapters = chapters,
                    Line = page.Line,
                });
                continue;
            }

            if (page.Has("chapters"))
            {
                throw page.Problem("chapters", "only a contents page (kind: contents) lists chapters");
            }

            // Null means a picture with no words on it. One of heading or text is enough to create
            // the block, and the blank one becomes null.
            var pageText = string.IsNullOrWhiteSpace(heading) && string.IsNullOrWhiteSpace(text)
                ? null
                : new PageText(NonEmpty(heading), NonEmpty(text), Placement(page, TextPlacement.Bottom));
            // Writing the narration key replaces the spoken text even when its value is blank,
            // which makes the page silent; leaving the key out falls back to heading and text.
            pages.Add(new PagePlan
            {
                Kind = PackNames.PageKinds.Picture,
                Art = Art(page, canvas, bookFolder),
                Text = pageText,
                Style = storyStyle,
                Narration = page.Has("narration") ? NonEmpty(page.OptionalString("narration")) : SpokenText(heading, text),
                PageNumber = number,
                Toggle = toggle,
                Line = page.Line,
            });
        }

        // Runs once the page count is final. With a cover and five listed pages the count is 6, so
        // page 5 is the last valid target. The second check also turns away the cover and negative
        // numbers, since a contents page sits at 1 or later.
        foreach (var (map, contentsIndex, chapter) in chapterChecks)
        {
            if (chapter.Page >= pages.Count)
            {
                throw map.Problem("page", $"the chapter \"{chapter.Title}\" points to page {chapter.Page}, past the end of the book (its last page is {pages.Count - 1})");
            }

            if (chapter.Page <= contentsIndex)
            {
                throw map.Problem("page", $"the chapter \"{chapter.Title}\" points to page {chapter.Page}, which is not after the contents page ({contentsIndex})");
            }
        }

        CheckMarkers(pageMaps, pages);

        // Counts positions in the plan, not printed page numbers; left out, it falls on the cover.
        var preview = summary.OptionalInt("preview") ?? 0;
        if (preview < 0 || preview >= pages.Count)
        {
            throw summary.Problem("preview", $"summary.preview is page {preview}, but the book's pages are 0 to {pages.Count - 1}");
        }

        return new BookPlan
        {
            BookId = bookId,
            LanguageId = languageId,
            Title = title,
            BookType = bookType,
            ReadingLevel = readingLevel,
            SubLevel = subLevel,
            CustomOrder = root.OptionalInt("customOrder") ?? -1,
            New = root.OptionalBool("new") ?? false,
            WantsNarration = root.OptionalBool("hasAudioBook") ?? true,
            Description = description,
            Info = info,
            PreviewPage = preview,
            Pages = pages,
            Origin = file,
        };
    }

    /// <summary>
    /// Reads the first YAML document and requires it to be a mapping. Syntax errors become a
    /// BookProblem with the line where they start, preferring the inner exception's message when
    /// there is one.
    /// </summary>
    private static YamlMap Load(string file)
    {
        if (!File.Exists(file))
        {
            throw new BookProblem(file, $"no {FileName} in this book folder");
        }

        var stream = new YamlStream();
        try
        {
            using var reader = new StreamReader(file);
            stream.Load(reader);
        }
        catch (YamlException e)
        {
            throw new BookProblem(file, (int)e.Start.Line, $"not valid YAML: {e.InnerException?.Message ?? e.Message}");
        }

        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode map)
        {
            throw new BookProblem(file, 1, "the file must be a mapping of keys to values (bookId: ..., title: ...)");
        }

        return new YamlMap(map, file, "");
    }

    /// <summary>
    /// Keeps the items in the order they are written and allows one per type. Without an "info"
    /// list the result is empty.
    /// </summary>
    private static List<SummaryItem> ReadInfo(YamlMap summary)
    {
        var items = new List<SummaryItem>();
        foreach (var item in summary.OptionalList("info"))
        {
            item.RejectUnknownKeys("type", "content");
            var type = item.RequiredName("type", PackNames.InfoTypes.All);
            if (items.Any(i => i.Type == type))
            {
                throw item.Problem("type", $"the summary has more than one \"{type}\" item");
            }

            items.Add(new SummaryItem(type, item.RequiredString("content")));
        }

        return items;
    }

    /// <summary>
    /// Tries a composed scene, then an SVG file from the book folder, and falls back to plain paper
    /// when neither is given.
    /// </summary>
    private IPageArt Art(YamlMap page, SkiaSharp.SKSize canvas, string bookFolder)
    {
        if (page.OptionalMap("scene") is { } scene)
        {
            return new SvgArt(_composer.Compose(scene, canvas, bookFolder), page.File);
        }

        if (page.OptionalString("svg") is not { } name)
        {
            return PaperArt.Instance;
        }

        // The pattern has no room for "..", a leading slash or a backslash, so the path joined
        // below stays under the book folder. Subfolders such as "art/fox.svg" are allowed.
        if (!SvgFileName().IsMatch(name))
        {
            throw page.Problem("svg", $"\"{name}\" is not the name of an SVG file in the book folder");
        }

        var path = Path.Combine(bookFolder, name);
        if (!File.Exists(path))
        {
            throw page.Problem("svg", $"missing illustration: {name} is not in the book folder");
        }

        var text = File.ReadAllText(path);
        var (width, height) = SvgSafety.ViewBox(SvgSafety.Parse(text, path, null), path, null);
        // Compares proportions, not sizes, with a tolerance of one percent. On a canvas with equal
        // sides, a 1000x1005 viewBox gives 0.995 and passes, while 1000x1020 gives about 0.98 and
        // is refused.
        if (MathF.Abs(width / height / (canvas.Width / canvas.Height) - 1) > 0.01f)
        {
            throw page.Problem("svg", $"{name} has a {width}x{height} viewBox; pages of this book are drawn on a {canvas.Width}x{canvas.Height} canvas");
        }

        return new SvgArt(text, path);
    }

    /// <summary>
    /// Both a missing value and "auto" give the caller's default, which is the top for the cover
    /// and the bottom for picture pages.
    /// </summary>
    private static TextPlacement Placement(YamlMap page, TextPlacement auto) =>
        (page.OptionalName("textPlacement", Placements) ?? "auto") switch
        {
            "top" => TextPlacement.Top,
            "bottom" => TextPlacement.Bottom,
            "left" => TextPlacement.Left,
            "right" => TextPlacement.Right,
            "center" => TextPlacement.Center,
            _ => auto,
        };

    /// <summary>
    /// Allows at most one start and one end marker, and the end may not come before the start. A
    /// book may have one of them or neither.
    /// </summary>
    private static void CheckMarkers(IReadOnlyList<YamlMap> pageMaps, List<PagePlan> pages)
    {
        int? start = null, end = null;
        for (var i = 1; i < pages.Count; i++)
        {
            // The cover has no entry in pageMaps, so plan page i comes from entry i - 1; the loop
            // starts at 1 for the same reason.
            var map = pageMaps[i - 1];
            if (pages[i].Toggle == PackNames.Toggles.Start)
            {
                if (start is not null)
                {
                    throw map.Problem("marker", $"a second start marker (page {i}); the first is on page {start}");
                }

                start = i;
            }
            else if (pages[i].Toggle == PackNames.Toggles.End)
            {
                if (end is not null)
                {
                    throw map.Problem("marker", $"a second end marker (page {i}); the first is on page {end}");
                }

                // Looks ahead so that the problem lands on the end marker itself. An end on page 2
                // with a start on page 5 fails here, while an end with no start anywhere is
                // accepted.
                if (start is null && pages.Skip(i + 1).Any(p => p.Toggle == PackNames.Toggles.Start))
                {
                    throw map.Problem("marker", $"the end marker (page {i}) comes before the start marker");
                }

                end = i;
            }
        }
    }

    /// <summary>
    /// Gives the heading a full stop unless it already ends in punctuation, then sets it apart with
    /// a blank line: "The Fox" and "He ran." become "The Fox.", a blank line and "He ran.", while
    /// "Why?" stays as it is.
    /// </summary>
    private static string? SpokenText(string? heading, string? text)
    {
        heading = NonEmpty(heading);
        text = NonEmpty(text);
        if (heading is null)
        {
            return text;
        }

        // Taking the last character relies on NonEmpty having turned a blank heading into null,
        // which returned above.
        var spokenHeading = char.IsPunctuation(heading[^1]) ? heading : heading + ".";
        return text is null ? spokenHeading : spokenHeading + "\n\n" + text;
    }

    private static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();

    /// <summary>
    /// Gives -1 for a name outside the list, so callers pass a name that RequiredName has checked
    /// against the same list.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> names, string name) => names.ToList().IndexOf(name);

    [GeneratedRegex("^[a-z0-9]+(-[a-z0-9]+)*$")]
    private static partial Regex KebabCase();

    [GeneratedRegex(@"^[A-Za-z0-9_-]+(/[A-Za-z0-9_-]+)*\.svg$")]
    private static partial Regex SvgFileName();
}
