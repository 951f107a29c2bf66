using System.Globalization;
using System.Text.RegularExpressions;
using Larkspire.ContentPack;
using Larkspire.ContentTool.Packing;
using Larkspire.ContentTool.Readability;
using Larkspire.ContentTool.Typesetting;
using SkiaSharp;

namespace Larkspire.ContentTool.Ebw;

/// <summary>
/// Turns Electric Book folders into book plans: one edition per language folder, each double-page spread split
/// into two square pages with the story's words typeset where the picture is calm, the cover, and a closing
/// page that credits the creators, names the licence and says how the pages were adapted.
/// </summary>
internal static partial class EbwImporter
{
    private const float SpreadAspect = 1.4f;
    private const long MaxPixels = 40_000_000;
    private const string IndexFile = "index.md";

    /// <summary>
    /// The editions of one book folder (a folder of language folders, or one language folder). Nothing is read
    /// here beyond listing the folder; the editions are read when the first of their jobs runs.
    /// </summary>
    public static IReadOnlyList<BookJob> Jobs(string bookFolder, string? metaFile, AndikaFonts fonts)
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(bookFolder));
        var name = Path.GetFileName(bookFolder.TrimEnd('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(folder))
        {
            return [new BookJob(name, () => throw new BookProblem(bookFolder, "no such folder"))];
        }

        if (File.Exists(Path.Combine(folder, IndexFile)))
        {
            var bookRoot = Path.GetDirectoryName(folder)!;
            var slug = Path.GetFileName(bookRoot);
            var language = Path.GetFileName(folder);
            var book = new EbwBook(slug, bookRoot, metaFile ?? DefaultMeta(bookRoot), fonts);
            return [new BookJob($"{slug}/{language}", () => book.Plan(language))];
        }

        var editions = Editions(folder);
        if (editions.Count == 0)
        {
            return [new BookJob(name, () => throw new BookProblem(bookFolder, $"no language folder with an {IndexFile} in this book folder"))];
        }

        var bookSlug = Path.GetFileName(folder);
        var editionsBook = new EbwBook(bookSlug, folder, metaFile ?? DefaultMeta(folder), fonts);
        return [.. editions.Select(e => new BookJob($"{bookSlug}/{Path.GetFileName(e)}", () => editionsBook.Plan(Path.GetFileName(e))))];
    }

    /// <summary>
    /// One edition's plan, levelled with the other editions in its book folder; <paramref name="fonts"/> measure
    /// which words fit where.
    /// </summary>
    public static BookPlan Plan(string slug, string language, string languageFolder, string metaFile, AndikaFonts fonts) =>
        new EbwBook(slug, Path.GetDirectoryName(Path.GetFullPath(languageFolder))!, metaFile, fonts).Plan(language);

    /// <summary>The language folders of a book folder that hold a story, in a fixed order.</summary>
    public static List<string> Editions(string bookFolder) =>
        [.. Directory.EnumerateDirectories(bookFolder)
            .Where(d => File.Exists(Path.Combine(d, IndexFile)))
            .Order(StringComparer.Ordinal)];

    /// <summary>Reads one edition's story, metadata and pictures and measures its words.</summary>
    public static Edition Read(string slug, string language, string languageFolder, string metaFile, AndikaFonts fonts)
    {
        var indexPath = Path.Combine(languageFolder, IndexFile);
        var document = EbwMarkdown.Parse(File.ReadAllText(indexPath), indexPath);
        if (document.Spreads.Count == 0)
        {
            throw new BookProblem(indexPath, "markdown without images: there is no ![...](...) picture line, so there are no pages to make");
        }

        var meta = EbwMetadata.Read(metaFile, slug);
        var coverPath = CoverPicture(languageFolder);

        var pictures = new List<(string Picture, List<StyledText> Paragraphs, int Line)>();
        var introduction = document.Introduction;
        foreach (var spread in document.Spreads)
        {
            var picture = ResolvePicture(languageFolder, spread.ImagePath, indexPath, spread.Line);
            pictures.Add((picture, introduction.Concat(spread.Paragraphs).ToList(), spread.Line));
            introduction = [];
        }

        using var typesetter = new Typesetter(fonts);
        var fit = new TextFit(typesetter, PictureSizes.Page(PageShape.Square));
        var facing = pictures.Any(p => !IsSpread(p.Picture) && Join(p.Paragraphs) is { } text && !fit.BesidePicture(text));
        var drafts = new List<PageDraft>();
        foreach (var (picture, paragraphs, line) in pictures)
        {
            drafts.AddRange(Draft(picture, paragraphs, line, fit, facing));
        }

        var score = ReadabilityMeasure.Measure([.. drafts.Where(d => d.Text is not null).Select(d => d.Text!.Text)], language);
        return new Edition(slug, language, indexPath, document, meta, coverPath, drafts, score);
    }

    /// <summary>The edition's pages and record, filed under <paramref name="level"/>.</summary>
    public static BookPlan Plan(Edition edition, BookLevel level)
    {
        var (slug, language, indexPath, document, meta, coverPath, drafts, score) = edition;
        var style = TextStyle.ForImportedStory(level.ReadingLevel);
        var translation = meta.Translations.GetValueOrDefault(language);
        var isOriginal = string.Equals(meta.Language ?? "en", language, StringComparison.OrdinalIgnoreCase);
        var title = (isOriginal ? meta.Title : translation?.Title) ?? document.Title ?? meta.Title;

        var pages = new List<PagePlan>
        {
            new()
            {
                Kind = PackNames.PageKinds.Picture,
                Art = new BitmapArt(coverPath, BitmapArt.Whole),
                Style = TextStyle.Cover,
                Narration = title,
                PageNumber = 0,
                Toggle = PackNames.Toggles.None,
            },
        };

        for (var i = 0; i < drafts.Count; i++)
        {
            var draft = drafts[i];
            var toggle = i == 0 ? PackNames.Toggles.Start
                : i == drafts.Count - 1 ? PackNames.Toggles.End
                : PackNames.Toggles.None;
            pages.Add(new PagePlan
            {
                Kind = PackNames.PageKinds.Picture,
                Art = draft.Art,
                Text = draft.Text is null ? null : new PageText(null, draft.Text, draft.Placement),
                Style = style,
                Narration = draft.Text?.Text,
                PageNumber = i + 1,
                Toggle = toggle,
                Line = draft.Line,
            });
        }

        pages.Add(new PagePlan
        {
            Kind = PackNames.PageKinds.Picture,
            Art = PaperArt.Instance,
            Text = new PageText("About this book", Credits(meta, title, translation, isOriginal, drafts.Count(d => !d.Art.IsPaper) > document.Spreads.Count, drafts.Any(d => d.Art.IsPaper)), TextPlacement.Center),
            Style = TextStyle.Notice,
            PageNumber = drafts.Count + 1,
            Toggle = PackNames.Toggles.None,
        });

        return new BookPlan
        {
            BookId = slug,
            LanguageId = language,
            Title = title,
            BookType = PackNames.BookTypes.Picture,
            ReadingLevel = level.ReadingLevel,
            SubLevel = level.SubLevel,
            CustomOrder = level.CustomOrder,
            LevelBasis = level.Basis,
            Description = meta.Description ?? "",
            Pages = pages,
            Origin = indexPath,
            MinTextScale = 0.4f,
            TextMustFit = false,
            Readability = score,
        };
    }

    private static string DefaultMeta(string bookRoot)
    {
        var own = Path.Combine(bookRoot, "meta.yml");
        return File.Exists(own) ? own : Path.Combine(Path.GetDirectoryName(bookRoot) ?? bookRoot, "meta.yml");
    }

    private static string CoverPicture(string languageFolder)
    {
        var coverMarkdown = Path.Combine(languageFolder, "cover.md");
        var relative = File.Exists(coverMarkdown) ? EbwMarkdown.FirstImage(File.ReadAllText(coverMarkdown)) : null;
        return relative is null
            ? ResolvePicture(languageFolder, "images/cover.jpg", languageFolder, null)
            : ResolvePicture(languageFolder, relative, coverMarkdown, null);
    }

    /// <summary>
    /// A picture path from the markdown is untrusted: it must name a file inside the language folder, reached
    /// without leaving it through "..", a rooted path or a link.
    /// </summary>
    private static string ResolvePicture(string languageFolder, string relative, string file, int? line)
    {
        if (!PackPaths.TryResolve(languageFolder, relative, out var full, out _))
        {
            throw new BookProblem(file, line, $"the picture path \"{relative}\" is refused: it must stay inside the book's folder");
        }

        if (!File.Exists(full))
        {
            throw new BookProblem(file, line, $"missing illustration: {relative} is not in {languageFolder}");
        }

        using var codec = SKCodec.Create(full);
        if (codec is null)
        {
            throw new BookProblem(file, line, $"{relative} is not a picture that can be decoded");
        }

        if ((long)codec.Info.Width * codec.Info.Height > MaxPixels)
        {
            throw new BookProblem(file, line, $"{relative} is {codec.Info.Width}x{codec.Info.Height} pixels, too large to import");
        }

        return full;
    }

    private static bool IsSpread(string picture)
    {
        using var codec = SKCodec.Create(picture);
        return codec is not null && (float)codec.Info.Width / codec.Info.Height >= SpreadAspect;
    }

    /// <summary>
    /// The pages one picture becomes. A picture keeps its words when they fit beside it at the smallest size story
    /// text may have; a double-page spread shares them between its halves. When they do not fit (or the book sets
    /// its single pictures facing their words, see <paramref name="facing"/>), the picture is shown whole with
    /// its words on the paper page facing it, both on one spread.
    /// </summary>
    private static IEnumerable<PageDraft> Draft(string picture, List<StyledText> paragraphs, int line, TextFit fit, bool facing)
    {
        if (!IsSpread(picture))
        {
            return facing ? Facing(picture, paragraphs, line, fit)
                : [new PageDraft(new BitmapArt(picture, BitmapArt.Whole), Join(paragraphs), TextPlacement.Auto, line)];
        }

        using var image = BitmapArt.Decode(picture);
        var left = CalmBands.Measure(image, BitmapArt.LeftHalf);
        var right = CalmBands.Measure(image, BitmapArt.RightHalf);
        var leftIsCalmer = Math.Min(left.Top, left.Bottom) <= Math.Min(right.Top, right.Bottom);
        foreach (var (leftText, rightText) in new[] { Share(paragraphs, leftIsCalmer), ShareSentences(paragraphs) })
        {
            if (Fits(Join(leftText), fit) && Fits(Join(rightText), fit))
            {
                return
                [
                    new PageDraft(new BitmapArt(picture, BitmapArt.LeftHalf), Join(leftText), TextPlacement.Auto, line),
                    new PageDraft(new BitmapArt(picture, BitmapArt.RightHalf), Join(rightText), TextPlacement.Auto, line),
                ];
            }
        }

        return Facing(picture, paragraphs, line, fit);
    }

    private static bool Fits(StyledText? text, TextFit fit) => text is null || fit.BesidePicture(text);

    /// <summary>
    /// The whole picture on one page and its words on the paper page beside it. Words the paper page cannot hold
    /// at the smallest size start under the picture, so the reading order stays left page, right page. Words that
    /// not even that holds take more paper pages, an odd number of them, so the next picture still opens a spread.
    /// </summary>
    private static List<PageDraft> Facing(string picture, List<StyledText> paragraphs, int line, TextFit fit)
    {
        var pieces = Pieces(paragraphs);
        var onPicture = 0;
        while (onPicture < pieces.Count && !fit.OnPaper(JoinPieces(pieces[onPicture..])!))
        {
            onPicture++;
        }

        var paper = new List<List<Piece>> { pieces[onPicture..] };
        if (onPicture > 0 && !fit.BesidePicture(JoinPieces(pieces[..onPicture])!))
        {
            onPicture = 0;
            while (onPicture < pieces.Count && fit.BesidePicture(JoinPieces(pieces[..(onPicture + 1)])!))
            {
                onPicture++;
            }

            paper = FillPaper(pieces[onPicture..], fit);
            if (paper.Count % 2 == 0 && paper.FindLastIndex(p => p.Count > 1) is var split and >= 0)
            {
                var half = paper[split].Count / 2;
                paper.Insert(split + 1, paper[split][half..]);
                paper[split] = paper[split][..half];
            }
        }

        var pages = new List<PageDraft> { new(new BitmapArt(picture, BitmapArt.Whole), JoinPieces(pieces[..onPicture]), TextPlacement.Auto, line) };
        pages.AddRange(paper.Select(p => new PageDraft(PaperArt.Instance, JoinPieces(p), TextPlacement.Page, line)));
        return pages;
    }

    /// <summary>Sentences onto paper pages, each page as full as it can be.</summary>
    private static List<List<Piece>> FillPaper(List<Piece> pieces, TextFit fit)
    {
        var pages = new List<List<Piece>>();
        var from = 0;
        while (from < pieces.Count)
        {
            var to = from + 1;
            while (to < pieces.Count && fit.OnPaper(JoinPieces(pieces[from..(to + 1)])!))
            {
                to++;
            }

            pages.Add(pieces[from..to]);
            from = to;
        }

        return pages;
    }

    /// <summary>The sentences of some paragraphs, each marked when it opens a paragraph after the first.</summary>
    private static List<Piece> Pieces(List<StyledText> paragraphs) =>
        [.. paragraphs.SelectMany((p, i) => Sentences(p).Select((s, j) => new Piece(s, i > 0 && j == 0)))];

    private static StyledText? JoinPieces(List<Piece> pieces) =>
        pieces.Count == 0 ? null
            : StyledText.Join("", pieces.SelectMany((p, i) => i == 0 ? [p.Text] : new[] { StyledText.Plain(p.NewParagraph ? "\n\n" : " "), p.Text }));

    /// <summary>A spread's words shared between its halves sentence by sentence, as evenly as words allow.</summary>
    private static (List<StyledText> Left, List<StyledText> Right) ShareSentences(List<StyledText> paragraphs)
    {
        var pieces = Pieces(paragraphs);
        if (pieces.Count < 2)
        {
            return (paragraphs, []);
        }

        var total = pieces.Sum(p => Words(p.Text.Text));
        var best = 1;
        var bestGap = int.MaxValue;
        var running = 0;
        for (var k = 1; k < pieces.Count; k++)
        {
            running += Words(pieces[k - 1].Text.Text);
            var gap = Math.Abs(total - 2 * running);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = k;
            }
        }

        var right = pieces[best..];
        right[0] = right[0] with { NewParagraph = false };
        return ([JoinPieces(pieces[..best])!], [JoinPieces(right)!]);
    }

    /// <summary>
    /// Shares a spread's words between its two pages: whole paragraphs, as evenly as possible; one long
    /// paragraph is split between sentences; a short one goes on the calmer page.
    /// </summary>
    private static (List<StyledText> Left, List<StyledText> Right) Share(List<StyledText> paragraphs, bool leftIsCalmer)
    {
        if (paragraphs.Count == 0)
        {
            return ([], []);
        }

        var pieces = paragraphs;
        if (paragraphs.Count == 1)
        {
            var sentences = Sentences(paragraphs[0]);
            if (sentences.Count < 2 || Words(paragraphs[0].Text) < 16)
            {
                return leftIsCalmer ? (paragraphs, []) : ([], paragraphs);
            }

            pieces = sentences;
        }

        var total = pieces.Sum(p => Words(p.Text));
        var best = 1;
        var bestGap = int.MaxValue;
        var running = 0;
        for (var k = 1; k < pieces.Count; k++)
        {
            running += Words(pieces[k - 1].Text);
            var gap = Math.Abs(total - 2 * running);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = k;
            }
        }

        var separator = paragraphs.Count == 1 ? " " : "\n\n";
        return ([StyledText.Join(separator, pieces.Take(best))], [StyledText.Join(separator, pieces.Skip(best))]);
    }

    private static string Credits(EbwTitle meta, string title, EbwTranslation? translation, bool isOriginal, bool split, bool onPaper)
    {
        var subtitle = isOriginal ? meta.Subtitle : translation?.Subtitle;
        var lines = new List<string> { string.IsNullOrWhiteSpace(subtitle) ? title : $"{title}: {subtitle}", $"By {meta.Creator}." };
        if (!isOriginal && translation?.Translator is { } translator)
        {
            lines.Add($"Translated by {translator}.");
        }

        if (meta.Contributor is { } contributor)
        {
            lines.Add($"With {contributor}.");
        }

        if (meta.Publisher is { } publisher)
        {
            var year = meta.Date is { Length: >= 4 } date && int.TryParse(date[..4], NumberStyles.None, CultureInfo.InvariantCulture, out _) ? $" in {date[..4]}" : "";
            lines.Add($"First published by {publisher}{year}.{(meta.PublisherUrl is { } url ? $" {url}" : "")}");
        }

        lines.Add($"Licensed under the {meta.LicenceName}: {meta.LicenceUrl}");
        var typeset = onPaper ? "the words were typeset onto the pictures and onto paper pages beside them" : "the words were typeset onto the pictures";
        lines.Add(split
            ? $"This is an adapted version: each double-page spread was split into single pages and {typeset}."
            : $"This is an adapted version: {typeset}.");
        return string.Join("\n\n", lines);
    }

    private static StyledText? Join(IReadOnlyList<StyledText> paragraphs) =>
        paragraphs.Count == 0 ? null : StyledText.Join("\n\n", paragraphs);

    private static List<StyledText> Sentences(StyledText paragraph)
    {
        var sentences = new List<StyledText>();
        var start = 0;
        foreach (var gap in SentenceSplit().Matches(paragraph.Text).Append(null))
        {
            var end = gap?.Index ?? paragraph.Length;
            var sentence = paragraph.Slice(start, end - start).Trim();
            if (sentence.Length > 0)
            {
                sentences.Add(sentence);
            }

            start = gap is null ? end : gap.Index + gap.Length;
        }

        return sentences;
    }

    private static int Words(string text) => text.Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries).Length;

    [GeneratedRegex(@"(?<=[.!?…][""”’»)]*)\s+")]
    private static partial Regex SentenceSplit();

    /// <summary>One edition as read from its folder, before its level is settled with the book's other editions.</summary>
    internal sealed record Edition(
        string Slug,
        string Language,
        string IndexPath,
        EbwDocument Document,
        EbwTitle Meta,
        string CoverPath,
        IReadOnlyList<PageDraft> Drafts,
        ReadabilityScore Score);

    /// <summary>One sentence of a page's words, and whether a new paragraph starts with it.</summary>
    private sealed record Piece(StyledText Text, bool NewParagraph);

    internal sealed record PageDraft(IPageArt Art, StyledText? Text, TextPlacement Placement, int Line);
}
