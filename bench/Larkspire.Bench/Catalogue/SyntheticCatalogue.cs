/*
 * Builds made-up book records from a seeded random generator, so that equal arguments give equal
 * data in each run. Records fills in tags, summary and content for each book and calls Pages for
 * its page list. Books passes the same records on through BookDataFactory for callers that need
 * the built form.
 */
using Larkspire.Catalogue;
using Larkspire.ContentPack;

namespace Larkspire.Bench.Catalogue;

/// <summary>A deterministic catalogue shaped like a large library: six levels, sub-levels, types, some new books.</summary>
internal static class SyntheticCatalogue
{
    private static readonly string[] Types = [TagConstants.TYPE_PICTURE, TagConstants.TYPE_NOVEL, TagConstants.TYPE_HYBRID];

    public static List<BookRecord> Records(int count, int seed = 42)
    {
        // One generator makes the choices for the whole list, so adding, removing or moving a Next
        // call changes the records that follow, even with the same seed.
        var random = new Random(seed);
        var records = new List<BookRecord>(count);
        for (var i = 0; i < count; i++)
        {
            // Used twice, in the Type tag and in the content's BookType, so the two agree.
            var bookType = Types[random.Next(Types.Length)];
            var tags = new List<TagRecord> { new() { Type = PackNames.TagTypes.Type, Tag = bookType } };

            // A few books carry no reading level, as a hand-made pack might.
            if (random.Next(50) != 0)
            {
                tags.Add(new TagRecord
                {
                    Type = PackNames.TagTypes.ReadingLevel,
                    Tag = PackNames.ReadingLevelTag(PackNames.ReadingLevels.All[random.Next(6)]),
                    CustomOrder = random.Next(200),
                });
            }

            tags.Add(new TagRecord { Type = PackNames.TagTypes.SubLevel, Tag = PackNames.SubLevelTag(PackNames.SubLevels.All[random.Next(5)]) });
            records.Add(new BookRecord
            {
                BookId = $"book{i:D5}",
                LanguageId = random.Next(4) == 0 ? "xh" : "en",
                Title = $"Book number {i}",
                Cover = $"book{i:D5}/cover",
                New = random.Next(10) == 0,
                HasAudioBook = true,
                Tags = tags,
                Summary = new SummaryRecord
                {
                    Description = "A short story about a day at the sea, a lost kite and a friendly dog.",
                    Info = [new SummaryInfoRecord { Type = PackNames.InfoTypes.Phonics, Content = "ai, ee, igh" }],
                    Preview = $"book{i:D5}/preview",
                },
                Content = new ContentRecord { BookType = bookType, Pages = Pages($"book{i:D5}", 12 + random.Next(20)) },
            });
        }

        return records;
    }

    public static List<BookData> Books(int count) => [.. Records(count).Select(BookDataFactory.Create)];

    /// <summary>
    /// Takes a page count of 12 to 31 from Records. Page 0 is the only one without audio.
    /// </summary>
    private static List<PageRecord> Pages(string id, int count)
    {
        var pages = new List<PageRecord>(count);
        for (var p = 0; p < count; p++)
        {
            // With 12 pages, page 1 gets Start, page 11 gets End and the others None. Start is
            // tested first, so a list of two pages would have no End.
            var toggle = p == 1 ? PackNames.Toggles.Start : p == count - 1 ? PackNames.Toggles.End : PackNames.Toggles.None;
            pages.Add(PageRecord.PicturePage(p, toggle, $"{id}/pages/{p:D3}", p == 0 ? null : $"{id}/audio/{p:D3}"));
        }

        return pages;
    }
}
