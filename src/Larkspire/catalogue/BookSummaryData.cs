/*
 * Holds a book's summary: its description, information items and preview picture reference.
 */
using Larkspire.Engine.Assets;

namespace Larkspire.Catalogue;

public sealed class BookSummaryData
{
    public string description = "";

    public List<BookSummaryInfo> info = [];

    public AssetReferenceSprite previewImage = new("");
}
