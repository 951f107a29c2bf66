/*
 * Fills a holder object with profile cards, an optional add button and empty slots, and passes
 * taps on to two callbacks. LoadProfiles does all the work and rebuilds the grid from
 * ProfileManager each time, so it has to be called again after the children change.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Profiles;

/// <summary>
/// The grid of profile cards: one per child of the active grown-up, oldest first, then a "+" card while fewer
/// than five exist, then empty slots up to five.
/// </summary>
public sealed class SelectProfile : Component
{
    /// <summary>
    /// Fills the grid up to this number but does not cut it off: more children than this still get
    /// a card each.
    /// </summary>
    public int maximumNumberOfAccounts = 5;

    public Action? CreateNewAccount;

    public Action<ChildProfile>? AccountSelected;

    [SetByBuilder]
    public Template<GameObject>? NewProfileButtonTemplate;

    [SetByBuilder]
    public Template<ChildAccountSelectionButton>? ProfileCardTemplate;

    [SetByBuilder]
    public Template<GameObject>? EmptySlotTemplate;

    public bool newProfileButtonLocked;

    [SetByBuilder]
    public GameObject? ContentTransform;

    /// <summary>
    /// The live list, not a copy: the next LoadProfiles empties and refills it.
    /// </summary>
    public IReadOnlyList<ChildAccountSelectionButton> Cards => _cards;

    private readonly List<ChildAccountSelectionButton> _cards = [];

    /// <summary>
    /// Null after a load that made no add card, because the grid was full, the button locked or its
    /// template missing.
    /// </summary>
    public GameObject? NewProfileButton { get; private set; }

    public int SlotCount => ContentTransform?.Children.Count(c => c.IsAlive) ?? 0;

    public void LoadProfiles(bool showDetailsOnChildCard)
    {
        if (ContentTransform is null || ProfileCardTemplate is null)
        {
            return;
        }

        // Works on a copy, since detaching a child changes the collection. Detaching first also
        // takes old cards out of the holder at once, whenever the destruction itself takes effect.
        foreach (var child in ContentTransform.Children.ToArray())
        {
            child.SetParent(null);
            GameObject.Destroy(child);
        }

        _cards.Clear();
        NewProfileButton = null;
        // With no manager or no active grown-up the list is empty, so an unlocked grid shows the
        // add card and four empty slots.
        var children = ProfileManager.Instance is { HasActiveParent: true } profiles ? profiles.Children : [];
        var slots = 0;
        foreach (var child in children.OrderBy(c => c.DateCreated))
        {
            var card = ProfileCardTemplate.Instantiate(ContentTransform);
            card.ShowDetails = showDetailsOnChildCard;
            card.Init(child);
            card.GameObject.SetActive(true);
            var chosen = child;
            // AccountSelected is read at the tap, so a handler assigned after loading still gets
            // the call.
            card.SelectionButton?.Clicked += () => AccountSelected?.Invoke(chosen);
            _cards.Add(card);
            slots++;
        }

        if (slots >= maximumNumberOfAccounts)
        {
            return;
        }

        if (!newProfileButtonLocked && NewProfileButtonTemplate is not null)
        {
            NewProfileButton = NewProfileButtonTemplate.Instantiate(ContentTransform);
            NewProfileButton.GetComponent<Button>()?.Clicked += () => CreateNewAccount?.Invoke();
            slots++;
        }

        // Two children give two cards, one add card and two empty slots, or three empty slots when
        // the button is locked. Without a template the loop ends at once.
        while (slots < maximumNumberOfAccounts && EmptySlotTemplate is not null)
        {
            EmptySlotTemplate.Instantiate(ContentTransform);
            slots++;
        }
    }
}
