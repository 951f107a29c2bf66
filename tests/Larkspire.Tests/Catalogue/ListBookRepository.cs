/*
 * Stands in for a real book repository in the query tests, refusing to hand out books until Init
 * has set the state to Ready.
 */
using Larkspire.Catalogue;

namespace Larkspire.Tests.Catalogue;

/// <summary>A repository over a fixed list, ready once <see cref="Init"/> ran.</summary>
internal sealed class ListBookRepository(IEnumerable<BookData> books) : BaseBookRepository
{
    private readonly List<BookData> _books = [.. books];

    public override void Init()
    {
        _currentState = State.Ready;
        RaiseRepositoryInitialisedEvent();
    }

    /// <summary>
    /// Returns the list itself, not a copy, and ignores func.
    /// </summary>
    public override List<BookData> GetAllBooks(Func<BookData, bool>? func = null) =>
        IsReady() ? _books : throw new InvalidOperationException("Repository not initialised");

    public override BookData? GetBook(string id) => GetAllBooks().Find(b => b.Id == id);
}
