using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Profiles;

namespace Larkspire.Library;

/// <summary>
/// The books a grown-up has hidden for every child, shown to the child as locked covers that do not open.
/// With no such book the section only steps out of sight, so that a later refresh still finds it.
/// </summary>
public sealed class GloballyBlockedBooksSection : PanelSection
{
    public Template<LibraryItemDisplay>? GloballyLockedKS1BookCardTemplate;

    public Template<LibraryItemDisplay>? GloballyLockedKS2BookCardTemplate;

    public override List<BookData> FilterData(BookPanel controller, List<BookData> bookData)
    {
        if (ProfileManager.Instance is not { HasActiveParent: true, ActiveChild: not null } profiles)
        {
            return [];
        }

        var blocked = new HashSet<string>(profiles.GloballyDisabled, StringComparer.Ordinal);
        return [.. bookData.Where(b => blocked.Contains(b.Id))];
    }

    public override void Init(BookPanel controller, List<BookData> books)
    {
        base.Init(controller, books);
        Show(books.Count);
    }

    public override void Refresh(List<BookData> filtered)
    {
        base.Refresh(filtered);
        Show(filtered.Count);
    }

    public override void AddListenersToBook(LibraryItemDisplay card)
    {
    }

    protected override Template<LibraryItemDisplay>? CardTemplate(BookData book) =>
        book.Thumbnail == BookThumbnailType.Portrait ? GloballyLockedKS2BookCardTemplate : GloballyLockedKS1BookCardTemplate;

    private void Show(int books) =>
        GameObject.SetActive(books > 0 && ProfileManager.Instance?.ActiveChild is not null);
}
