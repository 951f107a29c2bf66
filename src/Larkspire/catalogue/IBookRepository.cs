/*
 * Declares how books are listed, with an optional predicate over them.
 */
namespace Larkspire.Catalogue;

public interface IBookRepository
{
    List<BookData> GetAllBooks(Func<BookData, bool>? func = null);
}
