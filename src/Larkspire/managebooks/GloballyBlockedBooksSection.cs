using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Profiles;

namespace Larkspire.ManageBooks;

/// <summary>
/// While one child is chosen: the tab's books hidden for every child, as locked covers, so the grown-up sees why
/// they are missing. Absent in all-profiles mode, where those books are switched in the main section.
/// </summary>
public sealed class GloballyBlockedBooksSection : Component
{
    public const string KTitle = "Hidden for all children (change this under \"All children\")";

    public Label? Title;

    public GameObject? Grid;

    public Template<ToggleBook>? CardTemplate;

    public List<ToggleBook> DisplayBooks { get; } = [];

    public void Init(ManageBooksController controller, List<BookData> books)
    {
        var profiles = ProfileManager.Instance;
        var blocked = profiles is { ActiveChild: not null }
            ? books.Where(b => profiles.GloballyDisabled.Contains(b.Id, StringComparer.Ordinal)).ToList()
            : [];
        GameObject.SetActive(blocked.Count > 0);
        Title?.Text = KTitle;
        if (CardTemplate is null || Grid is null)
        {
            return;
        }

        foreach (var book in blocked)
        {
            var card = CardTemplate.Instantiate(Grid);
            card.Viewport = controller.BookContainer?.Viewport;
            card.Init(book);
            DisplayBooks.Add(card);
        }
    }
}
