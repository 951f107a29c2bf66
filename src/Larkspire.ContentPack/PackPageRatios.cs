namespace Larkspire.ContentPack;

/// <summary>The shapes of a book's pages and covers, width over height, that the tool draws and the app shows.</summary>
public static class PackPageRatios
{
    /// <summary>A picture book's page, and a square cover.</summary>
    public const float Square = 1.0f;

    /// <summary>A novel's or a hybrid book's page, and a portrait cover.</summary>
    public const float Portrait = 0.651f;
}
