using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Profiles;

namespace Larkspire.Library;

/// <summary>The library's header: the child's name and the three view buttons (all books, reading, favourites).</summary>
public sealed class ProfileManagementDisplay : Component
{
    /// <summary>The heading when no child has chosen their profile: the library shows every book.</summary>
    public const string KEveryone = "Books";

    public Label? ProfileName;

    /// <summary>The child's picture beside their name; hidden when they have none.</summary>
    public Image? ProfileIcon;

    private AddressableImageLoader.SpriteRefImageBinding? loadedSprite;

    public ProfileDropDownButton? LibraryButton;

    public ProfileDropDownButton? ProgressButton;

    public ProfileDropDownButton? FavouriteButton;

    public void ActiveIcons(bool setter)
    {
        LibraryButton?.SetIcons(setter);
        ProgressButton?.SetIcons(setter);
        FavouriteButton?.SetIcons(setter);
    }

    public void SetupDefaultView()
    {
        ActiveIcons(false);
        LibraryButton?.SetIcons(true);
    }

    /// <summary>Marks the button of the view the library shows, without changing the view.</summary>
    public void ShowChosen(ProfileDropDownButton? chosen)
    {
        ActiveIcons(true);
        chosen?.SetIcons(false);
    }

    public void ActiveLibraryView() => Choose(LibraryButton, c => c.ReturnToLibraryView());

    public void ActiveProgrossView() => Choose(ProgressButton, c => c.ToggleProgressView());

    public void ActiveFavouritesView() => Choose(FavouriteButton, c => c.ToggleFavouritesView());

    protected override void OnStarted()
    {
        Wire(LibraryButton, ActiveLibraryView);
        Wire(FavouriteButton, ActiveFavouritesView);
        Wire(ProgressButton, ActiveProgrossView);
        var child = ProfileManager.Instance?.ActiveChild;
        if (ProfileName is not null)
        {
            ProfileName.Text = child?.Name is { Length: > 0 } name ? name : KEveryone;
        }

        ProfileIcon?.GameObject.SetActive(false);
        if (ProfileIcon is { } icon && !string.IsNullOrWhiteSpace(child?.iconRef))
        {
            AddressableImageLoader.LoadSpriteAdressablyIntoImage(child.iconRef, icon, out var binding, () => icon.GameObject.SetActive(icon.Sprite is not null));
            loadedSprite = binding;
        }

        SetupDefaultView();

        // Coming back from a book the library may open on another view than its own.
        ShowChosen(World.Scenes.FindObjectOfType<LibraryController>()?.ViewButton(this) ?? LibraryButton);
    }

    protected override void OnDestroyed()
    {
        if (loadedSprite is { } binding)
        {
            AddressableImageLoader.ReleaseSprite(binding);
            loadedSprite = null;
        }

        if (LibraryButton is not null)
        {
            LibraryButton.OnClick -= ActiveLibraryView;
        }

        if (FavouriteButton is not null)
        {
            FavouriteButton.OnClick -= ActiveFavouritesView;
        }

        if (ProgressButton is not null)
        {
            ProgressButton.OnClick -= ActiveProgrossView;
        }
    }

    private static void Wire(ProfileDropDownButton? button, Action handler)
    {
        if (button is not null)
        {
            button.OnClick -= handler;
            button.OnClick += handler;
        }
    }

    private void Choose(ProfileDropDownButton? button, Action<LibraryController> change)
    {
        if (World.Scenes.FindObjectOfType<LibraryController>() is not { } controller)
        {
            return;
        }

        change(controller);
        ShowChosen(controller.ViewButton(this));
    }
}
