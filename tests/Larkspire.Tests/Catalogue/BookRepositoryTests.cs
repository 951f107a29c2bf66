/*
 * Exercises ScriptableBookRepository from Init to ready against real pack folders on disk. A test
 * writes packs through CatalogueWorld, sometimes alters their files, installs them, calls Init and
 * then runs frames until the repository is ready. Only then can books be asked for, and problems
 * are read back from the world's captured log messages. Where the order of completion matters, the
 * world's background work is swapped for an OrderedWork that holds each read until the test lets
 * it finish.
 */
using System.Text.Json.Nodes;
using Larkspire.Catalogue;
using Larkspire.ContentPack;
using Larkspire.Engine.Core;
using static Larkspire.Tests.Catalogue.CatalogueWorld;

namespace Larkspire.Tests.Catalogue;

public sealed class BookRepositoryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own world, and
    /// Dispose ends it.
    /// </summary>
    private readonly CatalogueWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The rows fail at different depths: text that is cut off, a record without its title, and a
    /// well-formed record whose chapter points to page 7 of a one-page book.
    /// </summary>
    public static TheoryData<string, string> BrokenRecords => new()
    {
        { "{ \"bookId\": \"b\", \"languageId\": ", "not a valid book record" },
        { """{ "bookId": "b", "languageId": "en", "content": { "bookType": "TYPE_PICTURE", "pages": [ { "kind": "Base", "togglePageNumber": "NULL" } ] } }""", "title" },
        {
            """
            { "bookId": "b", "languageId": "en", "title": "B", "content": { "bookType": "TYPE_NOVEL", "pages": [
              { "kind": "Contents", "togglePageNumber": "NULL", "chapters": [ { "title": "One", "page": 7 } ] } ] } }
            """,
            "begins on page 7, outside the book's 1 pages"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void A_record_that_fails_is_logged_with_its_file_and_reason_and_the_others_load(string text, string reason)
    {
        BookRecord[] books = [Book("a"), Book("b"), Book("c")];
        var pack = _world.Pack("starter", books);
        Overwrite(pack, books[1], text);
        _world.Install(pack);
        var repository = new ScriptableBookRepository();
        var raised = 0;
        repository.OnRepositoryInitialised += () => raised++;

        repository.Init();
        // Init only starts the loading; readiness comes later, while frames run.
        Assert.Equal(BaseBookRepository.State.Updating, repository.CurrentState);
        _world.Until(repository.IsReady);
        // The extra frames give a second event the chance to show itself before the count is
        // checked.
        _world.Frames(3);

        // Sorted, because the reads may complete in any order.
        Assert.Equal(["a", "c"], repository.GetAllBooks().Select(b => b.BookID).Order());
        Assert.Equal(1, raised);
        var error = Assert.Single(_world.Messages(LogLevel.Error));
        // The file is named after the book's Id, so book b in language en is ben.
        Assert.Contains("books/ben.json", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // The failed record's handle has to be released as well as those of the books that loaded.
        Assert.Equal(0, _world.Loader.LiveHandleCount);
    }

    [Fact]
    public void It_becomes_ready_after_the_last_completion_whatever_the_order()
    {
        var pack = _world.Pack("starter", [Book("a"), Book("b"), Book("c")]);
        _world.Install(pack);
        var work = new OrderedWork(_world.World.MainThread);
        // Swapped in before Init, so that the reads it starts are held and none completes early.
        _world.World.Background = work;
        var repository = new ScriptableBookRepository();
        repository.Init();
        _world.Frames(2);
        Assert.Equal(3, work.Held);

        // Finish takes positions in the list of held work. Positions 2 and 0 complete c and then
        // a, which leaves b alone, so the later Finish(0) completes b.
        work.Finish(2, 0);
        _world.Frames(2);
        Assert.False(repository.IsReady());
        Assert.Throws<InvalidOperationException>(() => repository.GetAllBooks());

        work.Finish(0);
        _world.Frames(1);
        Assert.True(repository.IsReady());
        // Books are kept in order of completion, not in the order of the pack.
        Assert.Equal(["c", "a", "b"], repository.GetAllBooks().Select(b => b.BookID));
    }

    [Fact]
    public void A_label_that_names_no_record_gives_a_ready_empty_catalogue_and_a_warning()
    {
        _world.Install(_world.Pack("starter", []));
        // The label is set before Init, which looks the records up by it.
        var repository = new ScriptableBookRepository { dataObjectLabel = "stories" };
        var raised = 0;
        repository.OnRepositoryInitialised += () => raised++;

        repository.Init();
        _world.Until(repository.IsReady);

        Assert.Empty(repository.GetAllBooks());
        Assert.Equal(1, raised);
        Assert.Contains(_world.Messages(LogLevel.Warning), m => m.Contains("No book records carry the label \"stories\"", StringComparison.Ordinal));
        Assert.Equal(0, _world.Loader.LiveHandleCount);
    }

    [Fact]
    public void Before_it_is_ready_nothing_can_be_asked_of_it()
    {
        var repository = new ScriptableBookRepository();

        Assert.Equal("Repository not initialised", Assert.Throws<InvalidOperationException>(() => repository.GetAllBooks()).Message);
        Assert.Equal("Repository not initialised", Assert.Throws<InvalidOperationException>(() => repository.GetBook("aen")).Message);
    }

    [Fact]
    public void Books_come_from_every_pack_and_of_two_with_one_id_the_first_pack_wins()
    {
        // The custom orders 1 and 9 mark which copy of aen survives. The xh edition has an Id of
        // its own, so it is no duplicate.
        var starter = _world.Pack("starter", [Book("a", customOrder: 1), Book("b")]);
        var extra = _world.Pack("extra", [Book("a", customOrder: 9), Book("a", "xh")]);
        _world.Install(starter, extra);
        var work = new OrderedWork(_world.World.MainThread);
        _world.World.Background = work;
        var repository = new ScriptableBookRepository();
        repository.Init();
        _world.Frames(2);

        // The later pack's record completes first; the first pack's still replaces it.
        work.Finish(2, 3, 1, 0);
        _world.Until(repository.IsReady);

        Assert.Equal(["aen", "axh", "ben"], repository.GetAllBooks().Select(b => b.Id).Order());
        Assert.Equal(1, repository.GetBook("aen")!.FilterTagCollection.FindFilterTag(BookTagType.READINGLEVEL)!.CustomOrder);
        Assert.Same(repository.GetAllBooks().Single(b => b.Id == "axh"), repository.GetBook("axh"));
        // Once the repository is ready an unknown Id gives null, whereas before that the same call
        // throws.
        Assert.Null(repository.GetBook("zzen"));
        var warning = Assert.Single(_world.Messages(LogLevel.Warning));
        Assert.Contains("same Id \"aen\"", warning, StringComparison.Ordinal);
        // Only the text after the first semicolon is searched, so naming the first pack earlier in
        // the message is not enough.
        Assert.Contains(starter, warning.Split(';')[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_book_file_outside_its_pack_is_never_loaded()
    {
        var pack = _world.Pack("starter", [Book("a")]);
        // The file is a complete record that exists on disk, so it is its path out of the pack
        // that keeps it from loading.
        File.WriteAllText(Path.Combine(_world.Folder("."), "stolen.json"), PackWriter.Serialize(Book("stolen")));
        var catalogue = PackWriter.Serialize(new PackCatalogue
        {
            Entries =
            [
                new PackEntry { Key = "book/aen", File = "books/aen.json", Kind = PackKinds.Book, Labels = [PackFormat.BooksLabel] },
                new PackEntry { Key = "book/stolen", File = "../stolen.json", Kind = PackKinds.Book, Labels = [PackFormat.BooksLabel] },
            ],
        });
        // Replaces the catalogue that Pack wrote with one that also lists the outside file.
        File.WriteAllText(Path.Combine(pack, PackFormat.CatalogueFileName), catalogue);
        _world.Install(pack);
        var repository = new ScriptableBookRepository();

        repository.Init();
        _world.Until(repository.IsReady);

        Assert.Equal(["aen"], repository.GetAllBooks().Select(b => b.Id));
        Assert.Contains(_world.Messages(LogLevel.Error), m => m.Contains("\"book/stolen\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Pages_without_a_marker_load_and_are_reported_on_the_main_thread()
    {
        var book = Book("a");
        var pack = _world.Pack("starter", [book]);
        var text = JsonNode.Parse(PackWriter.Serialize(book))!;
        // The property is removed from the JSON itself, because a missing marker differs from a
        // written NULL: it counts as a start, hence the starting index 0 below.
        text["content"]!["pages"]![0]!.AsObject().Remove("togglePageNumber");
        Overwrite(pack, book, text.ToJsonString());
        _world.Install(pack);
        var repository = new ScriptableBookRepository();

        repository.Init();
        _world.Until(repository.IsReady);
        _world.Frames(2);

        Assert.Equal(0, repository.GetBook("aen")!.content.GetStartingIndex());
        Assert.Contains(_world.Messages(LogLevel.Warning), m => m.Contains("\"starter/book/aen\"", StringComparison.Ordinal) && m.Contains("content.pages 0 leave out togglePageNumber", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_init_starts_nothing()
    {
        _world.Install(_world.Pack("starter", [Book("a")]));
        var repository = new ScriptableBookRepository();
        var raised = 0;
        repository.OnRepositoryInitialised += () => raised++;

        // Init is repeated once during loading and once when ready, so both states are covered.
        repository.Init();
        repository.Init();
        _world.Until(repository.IsReady);
        repository.Init();
        _world.Frames(3);

        Assert.Equal(1, raised);
        Assert.Single(repository.GetAllBooks());
    }
}
