/*
 * Turns one book record into the catalogue's own objects. Create works in two passes: CreatePage
 * first makes one page object per page record, in order, and only then are the chapters of
 * contents pages linked to those objects. The tags, summary and asset references are built last,
 * together with the finished BookData. No state is kept between calls, so each call builds new
 * objects.
 */
using Larkspire.ContentPack;
using Larkspire.Engine.Assets;

namespace Larkspire.Catalogue;

/// <summary>Builds the in-memory records of one book from its checked pack record.</summary>
public static class BookDataFactory
{
    /// <summary>
    /// The record must have passed <see cref="BookRecordValidator"/>: every name is known and every chapter
    /// begins on a page of this book. Each chapter's page is the very page record of the book's list.
    /// </summary>
    public static BookData Create(BookRecord record)
    {
        var pages = new List<BasePageData>(record.Content.Pages.Count);
        foreach (var page in record.Content.Pages)
        {
            pages.Add(CreatePage(page));
        }

        // Chapters need this second pass because a chapter can begin on a page after its contents
        // page, and that page object does not exist while the first loop is still running.
        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i] is ContentPageData contents && record.Content.Pages[i].Chapters is { } chapters)
            {
                for (var c = 0; c < chapters.Count; c++)
                {
                    var chapter = chapters[c];
                    // A chapter without its own index takes its place in the list, so the third
                    // gets 2. chapter.Page is a zero-based position in pages, not the page's
                    // PageNumber.
                    contents.ChapterPages.Add(new ContentPageData.ChapterData(chapter.Title, chapter.Index ?? c, pages[chapter.Page]));
                }
            }
        }

        return new BookData
        {
            BookID = record.BookId,
            LanguageID = record.LanguageId,
            title = record.Title,
            Thumbnail = Enum.Parse<BookThumbnailType>(record.Thumbnail),
            FilterTagCollection = new FilterTagCollection([.. record.Tags.Select(CreateTag)]),
            thumbnail = new AssetReferenceSprite(record.Cover ?? ""),
            cardPicture = new AssetReferenceSprite(record.CardPicture ?? ""),
            summary = new BookSummaryData
            {
                description = record.Summary.Description,
                info = [.. record.Summary.Info.Select(i => new BookSummaryInfo(Enum.Parse<BookInfoType>(i.Type), i.Content))],
                previewImage = new AssetReferenceSprite(record.Summary.Preview ?? ""),
            },
            content = new BookContentData { bookType = record.Content.BookType, pages = pages, readAlongKey = record.ReadAlong },
            HasAudioBook = record.HasAudioBook,
            New = record.New,
        };
    }

    /// <summary>
    /// Enum.Parse is case-sensitive here and throws on an unknown name, which is why the record has
    /// to be validated first.
    /// </summary>
    private static FilterTag CreateTag(TagRecord tag) => new(Enum.Parse<BookTagType>(tag.Type), tag.Tag, tag.CustomOrder);

    private static BasePageData CreatePage(PageRecord page)
    {
        BasePageData data = page.Kind switch
        {
            PackNames.PageKinds.Picture => new PicturePageData { backgroundImage = new AssetReferenceSprite(page.Picture ?? "") },
            PackNames.PageKinds.Contents => new ContentPageData(),
            _ => new BasePageData(),
        };
        data.PageNumber = page.PageNumber;
        data.TogglePageNumber = page.TogglePageNumber is null
            ? default
            : Enum.Parse<TogglePageNumberTypes>(page.TogglePageNumber);
        // A missing or blank audio key becomes null, so no reference is made for it.
        data.pageAudio = string.IsNullOrWhiteSpace(page.Audio) ? null : new AssetReferenceAudioClip(page.Audio);
        return data;
    }
}
