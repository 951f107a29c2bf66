/*
 * Packs six small books that differ in which pictures they have and which of those can be decoded,
 * then checks what the library shows and logs for each. WritePack is handed to the driver as the
 * step that prepares the data folder, so the app starts on this pack. xUnit makes a new instance
 * per test, which gives each test its own app and log. The expected values must follow the sizes
 * and flags passed to Add.
 */
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Core;
using Larkspire.Library;
using SkiaSharp;

namespace Larkspire.Tests.Library;

/// <summary>Which picture a library card shows: the book's card picture, else its cover at card size, else its title.</summary>
public sealed class CardPictureTests : IDisposable
{
    private const string KPack = "cards";

    private readonly LibraryDriver _lib = new(prepareData: data => WritePack(Path.Combine(data, ContentPackFolders.DataPacks, KPack)));

    public void Dispose() => _lib.Dispose();

    [Fact]
    public void A_card_shows_the_card_picture_else_the_cover_scaled_to_a_card_else_its_title_and_never_holds_the_panel_back()
    {
        _lib.Open();
        // Ids are the pack's book id with the language appended, so card in en is carden. The 800
        // x 800 covers come out at 328 when they stand in for a card picture.
        var expected = new (string Book, string? Picture, int Width, int Height)[]
        {
            ("carden", "card/en/card", 328, 328),
            ("portrait-carden", "portrait-card/en/card", 214, 328),
            ("cover-onlyen", "cover-only/en/cover", 328, 328),
            ("broken-carden", "broken-card/en/cover", 328, 328),
            ("nothing-loadsen", null, 0, 0),
            ("no-picturesen", null, 0, 0),
        };

        // The panel slides in only once every card in view has reported loaded, the ones left without a picture too.
        Assert.All(expected, e => Assert.True(_lib.Card(e.Book).HasView, $"{e.Book} is not in view"));
        // Waits only for books that should get a picture; the two with null would never pass a
        // sprite check and are judged after the wait.
        _lib.App.Until(() => expected.All(e => e.Picture is null || _lib.Card(e.Book).coverImage!.Sprite is not null), what: "the pictures");
        foreach (var (book, picture, width, height) in expected)
        {
            var card = _lib.Card(book);
            var sprite = card.coverImage!.Sprite;
            Assert.Equal((picture, width, height), (sprite?.Name, (int)(sprite?.Width ?? 0), (int)(sprite?.Height ?? 0)));
            Assert.Equal(picture is null, card.PlaceholderTitle!.GameObject.ActiveInHierarchy);
        }

        // A failed card picture is logged under its own key even though the cover then replaces
        // it. nothing-loads names no card picture, so its failure is logged for the cover.
        Assert.Contains(_lib.World.Logger.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken-card/en/card", StringComparison.Ordinal));
        Assert.Contains(_lib.World.Logger.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("nothing-loads/en/cover", StringComparison.Ordinal));
    }

    [Fact]
    public void A_book_without_pictures_or_with_a_broken_one_is_reported_once_however_often_its_card_is_rebuilt()
    {
        _lib.Open();
        // Each round leaves the books' level and comes back, so their cards are made again, and 30
        // frames leave time for a repeated failure to log a second entry.
        for (var i = 0; i < 3; i++)
        {
            _lib.TapTab(ReadingLevel.LEVEL3);
            _lib.TapTab(ReadingLevel.LEVEL2);
            _lib.ScrollTo(_lib.Card("no-picturesen"));
            _lib.App.Frames(30);
        }

        // Single fails on zero entries as well as on two. The book without pictures gives a
        // warning found by its id, the undecodable pictures give errors found by their keys.
        Assert.Single(_lib.World.Logger.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no-picturesen", StringComparison.Ordinal));
        Assert.Single(_lib.World.Logger.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken-card/en/card", StringComparison.Ordinal));
        Assert.Single(_lib.World.Logger.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("nothing-loads/en/cover", StringComparison.Ordinal));
        Assert.Equal("broken-card/en/cover", _lib.Card("broken-carden").coverImage!.Sprite?.Name);
    }

    [Fact]
    public void The_summary_shows_the_whole_cover_not_the_card_picture()
    {
        _lib.Open();

        var summary = _lib.OpenSummary("carden");
        _lib.App.Until(() => summary.SquarePreviewImage!.Sprite is not null, what: "the preview");

        // This book has both pictures, so the name tells them apart, and 800 is the cover's packed
        // width, not the 328 of a card.
        Assert.Equal(("card/en/cover", 800f), (summary.SquarePreviewImage!.Sprite!.Name, summary.SquarePreviewImage.Sprite.Width));
    }

    /// <summary>Books at the head of the second level, each with a different set of pictures.</summary>
    private static void WritePack(string folder)
    {
        var writer = new PackWriter(folder);
        var order = 0;
        void Add(string bookId, bool portrait, (string Name, byte[] Bytes)[] pictures, bool withCover = true, bool withCard = false)
        {
            foreach (var (name, bytes) in pictures)
            {
                // This key must equal the Cover and CardPicture strings below, since the record
                // refers to its files by them.
                writer.AddFile($"{bookId}/en/{name}", PackKinds.Sprite, $"pictures/{bookId}/{name}.png", bytes);
            }

            // Both tags take the same order value; the increment in the second one moves on to the
            // next book, giving 0 to 5 in the order of the Add calls.
            writer.AddBook(new BookRecord
            {
                BookId = bookId,
                LanguageId = "en",
                Title = $"The book {bookId}",
                Thumbnail = portrait ? PackNames.Thumbnails.Portrait : PackNames.Thumbnails.Square,
                Cover = withCover ? $"{bookId}/en/cover" : null,
                CardPicture = withCard ? $"{bookId}/en/card" : null,
                Tags =
                [
                    new TagRecord { Type = PackNames.TagTypes.ReadingLevel, Tag = PackNames.ReadingLevelTag("LEVEL2"), CustomOrder = order },
                    new TagRecord { Type = PackNames.TagTypes.SubLevel, Tag = PackNames.SubLevelTag("A"), CustomOrder = order++ },
                ],
                Content = new ContentRecord
                {
                    BookType = portrait ? PackNames.BookTypes.Novel : PackNames.BookTypes.Picture,
                    Pages = [PageRecord.Plain(0, PackNames.Toggles.None)],
                },
            });
        }

        // Opens with the letters of a PNG header but holds no image, so it is packed like a
        // picture and fails on loading.
        byte[] garbage = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];
        Add("card", false, [("cover", Png(800, 800)), ("card", Png(328, 328))], withCard: true);
        // 214 is the cover's shape at card height: 521 * 328 / 800 = 213.6.
        Add("portrait-card", true, [("cover", Png(521, 800)), ("card", Png(214, 328))], withCard: true);
        Add("cover-only", false, [("cover", Png(800, 800))]);
        Add("broken-card", false, [("cover", Png(800, 800)), ("card", garbage)], withCard: true);
        Add("nothing-loads", false, [("cover", garbage)]);
        Add("no-pictures", false, [], withCover: false);
        writer.Save();
    }

    private static byte[] Png(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.SkyBlue);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
