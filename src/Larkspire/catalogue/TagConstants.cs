namespace Larkspire.Catalogue;

/// <summary>The three book-type tags; a book's content names one of them as its type.</summary>
public static class TagConstants
{
    public const string TYPE_NOVEL = "TYPE_NOVEL";
    public const string TYPE_HYBRID = "TYPE_HYBRID";
    public const string TYPE_PICTURE = "TYPE_PICTURE";
}
