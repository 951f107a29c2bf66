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
    public static IReadOnlyList<BookJob> Jobs(string bookFolder, string? metaFile)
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
            var book = new EbwBook(slug, bookRoot, metaFile ?? DefaultMeta(bookRoot));
            return [new BookJob($"{slug}/{language}", () => book.Plan(language))];
        }

        var editions = Editions(folder);
        if (editions.Count == 0)
        {
            return [new BookJob(name, () => throw new BookProblem(bookFolder, $"no language folder with an {IndexFile} in this book folder"))];
        }

        var bookSlug = Path.GetFileName(folder);
        var editionsBook = new EbwBook(bookSlug, folder, metaFile ?? DefaultMeta(folder));
        return [.. editions.Select(e => new BookJob($"{bookSlug}/{Path.GetFileName(e)}", () => editionsBook.Plan(Path.GetFileName(e))))];
    }

    /// <summary>One edition's plan, levelled with the other editions in its book folder.</summary>
    public static BookPlan Plan(string slug, string language, string languageFolder, string metaFile) =>
        new EbwBook(slug, Path.GetDirectoryName(Path.GetFullPath(languageFolder))!, metaFile).Plan(language);

    /// <summary>The language folders of a book folder that hold a story, in a fixed order.</summary>
    public static List<string> Editions(string bookFolder) =>
        [.. Directory.EnumerateDirectories(bookFolder)
            .Where(d => File.Exists(Path.Combine(d, IndexFile)))
            .Order(StringComparer.Ordinal)];

    /// <summary>Reads one edition's story, metadata and pictures and measures its words.</summary>
    public static Edition Read(string slug, string language, string languageFolder, string metaFile)
    {
        var indexPath = Path.Combine(languageFolder, IndexFile);
        var document = EbwMarkdown.Parse(File.ReadAllText(indexPath), indexPath);
        if (document.Spreads.Count == 0)
        {
            throw new BookProblem(indexPath, "markdown without images: there is no ![...](...) picture line, so there are no pages to make");
        }

        var meta = EbwMetadata.Read(metaFile, slug);
        var coverPath = CoverPicture(languageFolder);

        var drafts = new List<PageDraft>();
        var introduction = document.Introduction;
        foreach (var spread in document.Spreads)
        {
            var picture = ResolvePicture(languageFolder, spread.ImagePath, indexPath, spread.Line);
            var paragraphs = introduction.Concat(spread.Paragraphs).ToList();
            introduction = [];
            drafts.AddRange(Draft(picture, paragraphs, spread.Line));
        }

        var score = ReadabilityMeasure.Measure([.. drafts.Where(d => d.Text is not null).Select(d => d.Text!.Text)], language);
        return new Edition(slug, language, indexPath, document, meta, coverPath, drafts, score);
    }

    /// <summary>The edition's pages and record, filed under <paramref name="level"/>.</summary>
    public static BookPlan Plan(Edition edition, BookLevel level)
    {
        var (slug, language, indexPath, document, meta, coverPath, drafts, score) = edition;
        var style = TextStyle.ForStory(level.ReadingLevel, novel: false);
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
            Text = new PageText("About this book", Credits(meta, title, translation, isOriginal, drafts.Count > document.Spreads.Count), TextPlacement.Center),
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

    private static IEnumerable<PageDraft> Draft(string picture, List<StyledText> paragraphs, int line)
    {
        using var image = BitmapArt.Decode(picture);
        if ((float)image.Width / image.Height < SpreadAspect)
        {
            var calm = CalmBands.Measure(image, BitmapArt.Whole);
            var text = Join(paragraphs);
            return [new PageDraft(new BitmapArt(picture, BitmapArt.Whole), text, Calmer(calm), line)];
        }

        var left = CalmBands.Measure(image, BitmapArt.LeftHalf);
        var right = CalmBands.Measure(image, BitmapArt.RightHalf);
        var (leftText, rightText) = Share(paragraphs, Math.Min(left.Top, left.Bottom) <= Math.Min(right.Top, right.Bottom));
        return
        [
            new PageDraft(new BitmapArt(picture, BitmapArt.LeftHalf), Join(leftText), Calmer(left), line),
            new PageDraft(new BitmapArt(picture, BitmapArt.RightHalf), Join(rightText), Calmer(right), line),
        ];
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

    private static string Credits(EbwTitle meta, string title, EbwTranslation? translation, bool isOriginal, bool split)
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
        lines.Add(split
            ? "This is an adapted version: each double-page spread was split into single pages and the words were typeset onto the pictures."
            : "This is an adapted version: the words were typeset onto the pictures.");
        return string.Join("\n\n", lines);
    }

    private static TextPlacement Calmer((double Top, double Bottom) calm) =>
        calm.Top < calm.Bottom ? TextPlacement.Top : TextPlacement.Bottom;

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

    internal sealed record PageDraft(BitmapArt Art, StyledText? Text, TextPlacement Placement, int Line);
}
