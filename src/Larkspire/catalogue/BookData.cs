using Larkspire.Engine.Assets;

namespace Larkspire.Catalogue;

/// <summary>One book's catalogue record: who it is, its tags, cover, summary and pages. Shared read-only.</summary>
public sealed class BookData
{
    public string BookID = "";

    public string LanguageID = "";

    public string title = "";

    public BookThumbnailType Thumbnail;

    public FilterTagCollection FilterTagCollection = new();

    public AssetReferenceSprite thumbnail = new("");

    /// <summary>The cover made small for a library card; empty for a book whose pack has none.</summary>
    public AssetReferenceSprite cardPicture = new("");

    public BookSummaryData summary = new();

    public BookContentData content = new();

    public bool HasAudioBook;

    public bool New;

    private string? _idBookId;
    private string? _idLanguageId;
    private string _id = "";

    /// <summary>The book's key everywhere: the identifier directly followed by the language, no separator.</summary>
    public string Id
    {
        get
        {
            // The library asks for this thousands of times per query; join the two only when one has changed.
            if (!ReferenceEquals(_idBookId, BookID) || !ReferenceEquals(_idLanguageId, LanguageID))
            {
                _id = BookID + LanguageID;
                _idBookId = BookID;
                _idLanguageId = LanguageID;
            }

            return _id;
        }
    }

    public override string ToString() => $"{Id} \"{title}\"";
}
