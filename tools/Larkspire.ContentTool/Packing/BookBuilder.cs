/*
 * Turns one BookPlan into a BuiltBook whose files are byte arrays for a later step to write. Build
 * takes the pages in order and asks for each page's clip before drawing it, because the read-along
 * match needs both the clip's word times and the words as Render set them on the picture. The
 * images for the cover and the preview outlive the loop, are scaled down after it and are then
 * disposed. A key goes into the record only once its file has been added, so a part that was not
 * made leaves its key null.
 */
using System.Globalization;
using Larkspire.ContentPack;
using Larkspire.ContentTool.Narration;
using Larkspire.ContentTool.Typesetting;
using SkiaSharp;

namespace Larkspire.ContentTool.Packing;

/// <summary>
/// Makes one book from its plan: the page pictures with their words typeset on, the cover, the card picture
/// and the summary preview, a narration clip per spoken page with the read-along times of its words, and the
/// book record naming them all.
/// </summary>
internal sealed class BookBuilder(AndikaFonts fonts, Narrator? narrator)
{
    public BuiltBook Build(BookPlan plan, Action? pageDone = null)
    {
        // Made anew for each call: PackRun calls Build on one shared builder from several threads,
        // and only the fonts and the narrator are common to those calls.
        using var typesetter = new Typesetter(fonts);
        var renderer = new PageRenderer(typesetter);
        var files = new List<PackFile>();
        var notes = new List<string>();
        var keyPrefix = $"{plan.BookId}/{plan.LanguageId}";
        var filePrefix = $"{plan.BookId}/{plan.LanguageId}";
        var pageSize = PictureSizes.Page(plan.Shape);

        var name = $"{plan.BookId}/{plan.LanguageId}";
        // Narration needs the plan to ask for it, a narrator to exist and a voice for the
        // language. The note below is given only when a narrator exists but cannot serve; with no
        // narrator at all the book is silent without a note.
        var narrate = plan.WantsNarration && narrator is not null && narrator.Speaks(plan.LanguageId);
        if (plan.WantsNarration && narrator is not null && !narrate)
        {
            notes.Add(narrator.Voices.Any
                ? $"{name}: no installed voice speaks \"{plan.LanguageId}\"; built without narration"
                : $"{name}: built without narration ({narrator.Voices.Description})");
        }

        // Only plans that carry a measured score get this note. The two levels are indexes into
        // the PackNames lists, here and in the record's tags, so they must lie within those lists.
        if (plan.Readability is { } score)
        {
            notes.Add(string.Create(CultureInfo.InvariantCulture,
                $"{name}: READINGLEVEL_{PackNames.ReadingLevels.All[plan.ReadingLevel]} SUBLEVEL_{PackNames.SubLevels.All[plan.SubLevel]}, order {plan.CustomOrder} ({score.WordsPerPage:0.0} words a page, {score.WordsPerSentence:0.0} words a sentence, {score.LettersPerWord:0.00} letters a word){(plan.LevelBasis is { } basis ? $"; {basis}" : "")}"));
        }

        var pages = new List<PageRecord>();
        var readAlong = new List<ReadAlongPage>();
        SKImage? preview = null;
        SKImage? cover = null;
        for (var i = 0; i < plan.Pages.Count; i++)
        {
            var page = plan.Pages[i];
            // Names come from the position in the plan, not from PageNumber, so they are unique
            // within the book: the eighth page is "007".
            var number = i.ToString("000", CultureInfo.InvariantCulture);
            string? audio = null;
            NarratedClip? narrated = null;
            // Blank narration or a null clip leaves both audio and narrated null, and the page is
            // still made, only without sound.
            if (narrate && !string.IsNullOrWhiteSpace(page.Narration) && narrator!.Clip(page.Narration, plan.LanguageId) is { } clip)
            {
                audio = $"{keyPrefix}/audio/{number}";
                narrated = clip;
                files.Add(new PackFile(audio, PackKinds.Audio, $"audio/{filePrefix}/{number}.ogg", clip.Ogg));
            }

            if (page.Kind == PackNames.PageKinds.Contents)
            {
                pages.Add(PageRecord.ContentsPage(
                    page.PageNumber,
                    page.Toggle,
                    page.Chapters.Select((c, index) => new ChapterRecord { Title = c.Title, Index = index, Page = c.Page }),
                    audio));
                // A contents page gets no picture file of its own, so it is drawn only when it has
                // to serve as the preview.
                if (i == plan.PreviewPage)
                {
                    preview = Render(renderer, plan, page, pageSize, i, out _, out _);
                }
            }
            else if (page.Kind == PackNames.PageKinds.Picture)
            {
                var image = Render(renderer, plan, page, pageSize, i, out var words, out var panels);
                // The audio key is set whenever narrated is, as both are assigned together above.
                // A null match just leaves this page out of the read-along record.
                if (narrated is not null && ReadAlongMatcher.Match(i, audio!, narrated.Times, words, pageSize) is { } timed)
                {
                    readAlong.Add(timed);
                }

                var picture = $"{keyPrefix}/pages/{number}";
                files.Add(new PackFile(picture, PackKinds.Sprite, $"pictures/{filePrefix}/{number}.jpg", PageRenderer.EncodeJpeg(image, panels, page.Text is { Placement: not TextPlacement.Auto })));
                pages.Add(PageRecord.PicturePage(page.PageNumber, page.Toggle, picture, audio));
                // Only a picture page in first place gives a cover; if the book opens with another
                // kind, the cover, thumbnail and card are not made.
                if (i == 0)
                {
                    cover = image;
                }

                // The first page may be the preview page too, and then cover and preview are the
                // same object.
                if (i == plan.PreviewPage)
                {
                    preview = image;
                }

                // An image kept as cover or preview is still needed after the loop; any other is
                // released now, so that a long book does not hold all its page pictures in memory.
                if (!ReferenceEquals(image, cover) && !ReferenceEquals(image, preview))
                {
                    image.Dispose();
                }
            }
            else
            {
                pages.Add(PageRecord.Plain(page.PageNumber, page.Toggle, audio));
            }

            pageDone?.Invoke();
        }

        string? coverKey = null;
        string? cardKey = null;
        // The cover and card files are both scaled from the first page's full-size image, so this
        // must run before that image is disposed below.
        if (cover is not null)
        {
            coverKey = $"{keyPrefix}/cover";
            using var thumbnail = PageRenderer.Scale(cover, PictureSizes.Thumbnail(plan.Shape));
            files.Add(new PackFile(coverKey, PackKinds.Sprite, $"pictures/{filePrefix}/cover.jpg", PageRenderer.EncodeJpeg(thumbnail)));
            cardKey = $"{keyPrefix}/card";
            using var card = PageRenderer.Scale(cover, PictureSizes.Card(plan.Shape));
            files.Add(new PackFile(cardKey, PackKinds.Sprite, $"pictures/{filePrefix}/card.jpg", PageRenderer.EncodeJpeg(card)));
        }

        string? previewKey = null;
        // Stays null when PreviewPage is outside the plan or points at a page that is neither a
        // picture nor a contents page.
        if (preview is not null)
        {
            previewKey = $"{keyPrefix}/preview";
            using var small = PageRenderer.Scale(preview, PictureSizes.Preview(plan.Shape));
            files.Add(new PackFile(previewKey, PackKinds.Sprite, $"pictures/{filePrefix}/preview.jpg", PageRenderer.EncodeJpeg(small)));
        }

        cover?.Dispose();
        // Compared by reference so that an image serving as both is disposed once.
        if (!ReferenceEquals(preview, cover))
        {
            preview?.Dispose();
        }

        string? readAlongKey = null;
        // A book with no matched page gets no read-along file and a null key, rather than an empty
        // record.
        if (readAlong.Count > 0)
        {
            readAlongKey = $"{keyPrefix}/read-along";
            var timings = ReadAlongReader.Serialize(new ReadAlongRecord { Pages = readAlong });
            files.Add(new PackFile(readAlongKey, PackKinds.Text, $"read-along/{filePrefix}.json", System.Text.Encoding.UTF8.GetBytes(timings)));
        }

        // HasAudioBook follows the clips actually made, not the wish for narration, so a book
        // whose every clip came back null is marked as having none.
        var record = new BookRecord
        {
            BookId = plan.BookId,
            LanguageId = plan.LanguageId,
            Title = plan.Title,
            Thumbnail = plan.Shape == PageShape.Portrait ? PackNames.Thumbnails.Portrait : PackNames.Thumbnails.Square,
            Cover = coverKey,
            CardPicture = cardKey,
            New = plan.New,
            HasAudioBook = files.Any(f => f.Kind == PackKinds.Audio),
            Tags =
            [
                new TagRecord { Type = PackNames.TagTypes.Type, Tag = plan.BookType, CustomOrder = plan.CustomOrder },
                new TagRecord
                {
                    Type = PackNames.TagTypes.ReadingLevel,
                    Tag = PackNames.ReadingLevelTag(PackNames.ReadingLevels.All[plan.ReadingLevel]),
                    CustomOrder = plan.CustomOrder,
                },
                new TagRecord
                {
                    Type = PackNames.TagTypes.SubLevel,
                    Tag = PackNames.SubLevelTag(PackNames.SubLevels.All[plan.SubLevel]),
                    CustomOrder = plan.CustomOrder,
                },
            ],
            Summary = new SummaryRecord
            {
                Description = plan.Description,
                Info = [.. plan.Info.Select(i => new SummaryInfoRecord { Type = i.Type, Content = i.Content })],
                Preview = previewKey,
            },
            Content = new ContentRecord { BookType = plan.BookType, Pages = pages },
            ReadAlong = readAlongKey,
        };
        // Empty means narration was not asked for or there is no narrator, null means no voice
        // speaks the language, and anything else is the voice's Id. PackRun relies on telling
        // these three apart.
        var voice = !plan.WantsNarration || narrator is null ? "" : narrate ? narrator.Voices.For(plan.LanguageId)!.Id : null;
        return new BuiltBook(record, files, notes, voice);
    }

    /// <summary>
    /// Draws one page and hands the image to the caller, who must dispose it. Pages without art are
    /// drawn on PaperArt.
    /// </summary>
    private static SKImage Render(
        PageRenderer renderer, BookPlan plan, PagePlan page, SKSizeI size, int index, out IReadOnlyList<SetWord> words, out IReadOnlyList<(SKRect Panel, float Radius)> panels)
    {
        var image = renderer.Render(page.Art ?? PaperArt.Instance, page.Text, page.Style, size, plan.MinTextScale, out var fitted, out words, out panels);
        // Overflowing words fail the whole book only if the plan says they must fit; otherwise the
        // image is returned as it is. The image is disposed before throwing because the caller
        // never receives it.
        if (!fitted && plan.TextMustFit)
        {
            image.Dispose();
            throw new BookProblem(plan.Origin, page.Line,
                $"the words of page {index} do not fit on the page even at a smaller size; shorten them or choose another textPlacement");
        }

        return image;
    }
}
