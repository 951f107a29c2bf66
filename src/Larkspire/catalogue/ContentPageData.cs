namespace Larkspire.Catalogue;

/// <summary>The contents page of a book.</summary>
public sealed class ContentPageData : BasePageData
{
    public List<ChapterData> ChapterPages = [];

    public override string type => PageTypeNames.ContentsPage;

    public sealed class ChapterData(string chapterTitle, int chapterIndex, BasePageData pageData)
    {
        public string ChapterTitle = chapterTitle;

        /// <summary>Zero-based; shown as one more.</summary>
        public int ChapterIndex = chapterIndex;

        /// <summary>The page where the chapter begins: the very record in the same book's page list.</summary>
        public BasePageData PageData = pageData;
    }
}
