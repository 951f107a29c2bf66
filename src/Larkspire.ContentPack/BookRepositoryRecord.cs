namespace Larkspire.ContentPack;

/// <summary>The settings of the app's book repository: which label marks the book records to load.</summary>
public sealed class BookRepositoryRecord
{
    public int Format { get; set; } = PackFormat.Current;

    public string DataObjectLabel { get; set; } = PackFormat.BooksLabel;
}
