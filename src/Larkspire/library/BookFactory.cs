using Larkspire.Catalogue;
using Larkspire.Engine.Core;

namespace Larkspire.Library;

/// <summary>Makes the library's cards. The banners are drawn by the card templates themselves, so no picture is needed for them.</summary>
public static class BookFactory
{
    public static LibraryItemDisplay CreateLibraryBook(BookData data, GameObject parent, Template<LibraryItemDisplay> template)
    {
        var card = template.Instantiate(parent);
        card.Init(data);
        return card;
    }
}
