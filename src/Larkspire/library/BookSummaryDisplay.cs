/*
 * Fills the summary popup from one book and turns its button presses into events and profile
 * changes. Init puts in the texts, picture and favourite state, while OnStarted connects the
 * buttons and opens the description page; OnDestroyed undoes those connections. Reading, listening
 * and closing are only announced through events, so a listener has to act on them. The favourite
 * toggle is different: it changes and saves the profile itself before it raises its event.
 */
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Popups;
using Larkspire.Profiles;
using Larkspire.UI;

namespace Larkspire.Library;

/// <summary>
/// A book's summary: title, preview picture, a description page and an information page, a favourite toggle,
/// a big Read button and, for narrated books, Listen. The library listens to its close and start events.
/// </summary>
public sealed class BookSummaryDisplay : PopUp
{
    public Label? title;

    public Label? description;

    public Button? FavButton;

    public Icon? FavIcon;

    public Button? closeButton;

    public GameObject? ReadButtonHolder;

    public GameObject? ListenButtonHolder;

    public GameObject? SquareImageParent;

    public GameObject? PortraitImageParent;

    public Image? SquarePreviewImage;

    public Image? PortraitPreviewImage;

    public Button? DescriptionButton;

    public Button? InfoButton;

    public GameObject? DescriptionPanel;

    public GameObject? InfoPanel;

    public ColourTypeReference activeColour = new();

    public ColourTypeReference inactiveColour = new();

    public Template<InfoSection>? infoSectionTemplate;

    /// <summary>
    /// Init reads this from the profile; after that the toggle flips it and the heart icon follows
    /// it.
    /// </summary>
    public bool Favourited;

    /// <summary>
    /// Collects the bindings of loaded pictures, so that Clean and OnDestroyed can hand them back
    /// for release.
    /// </summary>
    private readonly List<AddressableImageLoader.SpriteRefImageBinding> loadedSprites = [];

    /// <summary>
    /// Looked up once in OnStarted and kept, so OnDestroyed disconnects the very button that was
    /// connected.
    /// </summary>
    private Button? _readButton;

    private Button? _listenButton;

    public event Action<BookSummaryDisplay>? OnSummaryCloseButtonClick;

    public event Action<LibraryController.ReadStyle>? OnStartBookButtonClick;

    public event Action<bool>? OnFavouriteButtonClick;

    /// <summary>The book this popup shows; the favourite toggle works on it, whatever the current book is.</summary>
    public BookData? Book { get; private set; }

    /// <summary>
    /// Call it once for each popup, because it adds info entries to the panel without clearing
    /// earlier ones. A book with no summary gets its title and buttons but leaves the description,
    /// entries and preview as they were built.
    /// </summary>
    public void Init(BookData data)
    {
        Book = data;
        if (title is not null)
        {
            title.Text = data.title;
        }

        if (data.summary is { } summary)
        {
            if (description is not null)
            {
                description.Text = summary.description;
            }

            if (InfoPanel is not null && infoSectionTemplate is not null)
            {
                foreach (var entry in summary.info)
                {
                    infoSectionTemplate.Instantiate(InfoPanel).UpdateTitleAndContent(entry);
                }
            }

            // Both frames are hidden first, so exactly one shows, whichever the template left on.
            // Any thumbnail type but Portrait uses the square frame.
            SquareImageParent?.SetActive(false);
            PortraitImageParent?.SetActive(false);
            var (frame, image) = data.Thumbnail == BookThumbnailType.Portrait
                ? (PortraitImageParent, PortraitPreviewImage)
                : (SquareImageParent, SquarePreviewImage);
            frame?.SetActive(true);
            if (image is not null)
            {
                // The summary's own preview is preferred; without a valid key the book's thumbnail
                // takes its place.
                var preview = summary.previewImage.RuntimeKeyIsValid() ? summary.previewImage : data.thumbnail;
                AddressableImageLoader.LoadSpriteIntoImage(preview, image, loadedSprites, null);
            }
        }

        // Comparing with true turns a missing profile manager into "not a favourite".
        Favourited = ProfileManager.Instance?.Favourites.Contains(data.Id) == true;
        ShowFavourite();
        ReadButtonHolder?.SetActive(true);
        ListenButtonHolder?.SetActive(data.HasAudioBook);
        FavButton?.GameObject.SetActive(true);
    }

    public void HandleSummaryCloseButtonClick() => OnSummaryCloseButtonClick?.Invoke(this);

    /// <summary>
    /// Flips the flag, brings the list into line, redraws the heart, saves, and raises the event
    /// last, so listeners see the updated list. For a book that is no favourite, the id is added
    /// and the event carries true. Without a profile manager only the flag, icon and event change.
    /// </summary>
    public void HandleFavouriteButtonClick()
    {
        if (Book is not { } book)
        {
            return;
        }

        var wasFavourite = Favourited;
        Favourited = !Favourited;
        var profiles = ProfileManager.Instance;
        var favourites = profiles?.Favourites;
        if (wasFavourite)
        {
            // The list is changed by the shown book's id, and adding checks for it first, so an id
            // already there is not entered twice.
            favourites?.Remove(book.Id);
        }
        else if (favourites is not null && !favourites.Contains(book.Id))
        {
            favourites.Add(book.Id);
        }

        ShowFavourite();
        profiles?.SaveChild(null);
        OnFavouriteButtonClick?.Invoke(Favourited);
    }

    /// <summary>
    /// The two page methods call each other, but only with false, and a call with false goes no
    /// further. Showing one page therefore hides the other and recolours both buttons without
    /// looping.
    /// </summary>
    public void ShowBookDescription(bool enable)
    {
        DescriptionPanel?.SetActive(enable);
        Colour(DescriptionButton, enable);
        if (enable)
        {
            ShowBookInfo(false);
        }
    }

    public void ShowBookInfo(bool enable)
    {
        InfoPanel?.SetActive(enable);
        Colour(InfoButton, enable);
        if (enable)
        {
            ShowBookDescription(false);
        }
    }

    public override void Clean() => AddressableImageLoader.ReleaseSprites(loadedSprites);

    protected override void OnStarted()
    {
        Wire(closeButton, HandleSummaryCloseButtonClick);
        Wire(FavButton, HandleFavouriteButtonClick);
        // Inactive objects are searched too, because Init may already have hidden the Listen
        // holder.
        _readButton = ReadButtonHolder?.GetComponentInChildren<Button>(includeInactive: true);
        _listenButton = ListenButtonHolder?.GetComponentInChildren<Button>(includeInactive: true);
        Wire(_readButton, StartReading);
        Wire(_listenButton, StartListening);
        Wire(DescriptionButton, ShowDescriptionPage);
        Wire(InfoButton, ShowInfoPage);
        // Sets a definite first page and gives both page buttons their colours.
        ShowBookDescription(true);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Each handler is a named method, so the delegate removed here equals the one added in
        // OnStarted; a lambda written in both places would not match.
        Unwire(closeButton, HandleSummaryCloseButtonClick);
        Unwire(FavButton, HandleFavouriteButtonClick);
        Unwire(_readButton, StartReading);
        Unwire(_listenButton, StartListening);
        Unwire(DescriptionButton, ShowDescriptionPage);
        Unwire(InfoButton, ShowInfoPage);
        AddressableImageLoader.ReleaseSprites(loadedSprites);
    }

    private static void Wire(Button? button, Action handler)
    {
        if (button is not null)
        {
            button.Clicked += handler;
        }
    }

    private static void Unwire(Button? button, Action handler)
    {
        if (button is not null)
        {
            button.Clicked -= handler;
        }
    }

    private void StartReading() => OnStartBookButtonClick?.Invoke(LibraryController.ReadStyle.NormalRead);

    private void StartListening() => OnStartBookButtonClick?.Invoke(LibraryController.ReadStyle.AudioBook);

    private void ShowDescriptionPage() => ShowBookDescription(true);

    private void ShowInfoPage() => ShowBookInfo(true);

    private void ShowFavourite()
    {
        if (FavIcon is not null)
        {
            FavIcon.Shape = Favourited ? IconShape.Heart : IconShape.HeartOutline;
        }
    }

    /// <summary>
    /// Paints the button's face directly, which is why the template switches off the page buttons'
    /// own transition.
    /// </summary>
    private void Colour(Button? button, bool active)
    {
        if (button?.TargetGraphic is { } face)
        {
            face.Color = active ? activeColour.colour : inactiveColour.colour;
        }
    }
}
