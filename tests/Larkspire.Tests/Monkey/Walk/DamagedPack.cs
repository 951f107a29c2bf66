using Larkspire.Catalogue;
using Larkspire.ContentPack;

namespace Larkspire.Tests.Monkey;

/// <summary>
/// A small extra pack in the data folder with one book whose pictures are bad in each way a pack can be: a
/// truncated JPEG cover, a whole first page, a missing page picture, a page "picture" that is text, a JPEG cut
/// in its scan data, and, last, a JPEG cut inside its header. The app logs an error for each picture it cannot
/// load and must carry on with placeholders.
/// </summary>
public static class DamagedPack
{
    public const string KBookId = "patchy";
    public const string KTitle = "Patchy Pictures";
    public const string KKeyPrefix = KBookId + "/";

    private const string KSourcePicture = "pictures/sam-sat/en/001.jpg";

    /// <summary>Ends a JPEG inside its header, before the decoder knows the picture's size.</summary>
    private const int KHeaderCut = 10;

    public static void Write(string dataDirectory)
    {
        var good = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, ContentPackFolders.BuiltIn, KSourcePicture));
        var truncated = good[..(good.Length / 2)];
        var writer = new PackWriter(Path.Combine(dataDirectory, ContentPackFolders.DataPacks, "damaged"));
        string[] pages = ["whole", "missing", "text", "truncated", "header-cut"];
        writer.AddFile(Key("cover"), PackKinds.Sprite, "pictures/cover.jpg", truncated);
        writer.AddFile(Key("missing"), PackKinds.Sprite, "pictures/missing.jpg", good);
        writer.AddFile(Key("text"), PackKinds.Sprite, "pictures/text.png", "this is not a picture\n"u8);
        writer.AddFile(Key("truncated"), PackKinds.Sprite, "pictures/truncated.jpg", truncated);
        writer.AddFile(Key("whole"), PackKinds.Sprite, "pictures/whole.jpg", good);
        writer.AddFile(Key("header-cut"), PackKinds.Sprite, "pictures/header-cut.jpg", good[..KHeaderCut]);
        writer.AddBook(new BookRecord
        {
            BookId = KBookId,
            LanguageId = "en",
            Title = KTitle,
            Cover = Key("cover"),
            New = true,
            Tags =
            [
                new TagRecord { Type = PackNames.TagTypes.Type, Tag = PackNames.BookTypes.Picture },
                new TagRecord { Type = PackNames.TagTypes.ReadingLevel, Tag = PackNames.ReadingLevelTag("LEVEL1"), CustomOrder = 0 },
            ],
            Content = new ContentRecord
            {
                BookType = PackNames.BookTypes.Picture,
                Pages = [.. pages.Select((p, i) => PageRecord.PicturePage(i, i == 1 ? PackNames.Toggles.Start : PackNames.Toggles.None, Key(p)))],
            },
        });
        writer.Save();
        File.Delete(Path.Combine(writer.Folder, "pictures", "missing.jpg"));
    }

    /// <summary>The errors the app is right to log for this pack: a picture of it that cannot be loaded.</summary>
    public static bool IsExpected(string error) =>
        error.StartsWith("Cannot load the asset \"" + KKeyPrefix, StringComparison.Ordinal);

    private static string Key(string name) => KKeyPrefix + name;
}
