/*
 * Registers three scene factories with the SceneManager, each of which runs Build and then
 * attaches its own controller component through a callback. Build lays out the shared canvas,
 * heading, optional back button and card grid, makes the wizard template, and invokes the callback
 * last, so that it can wire up finished objects. The cards, the add button and the empty slots are
 * handed to the grid as templates, which SelectProfile.LoadProfiles instantiates. The class keeps
 * no state between builds, so the scenes share nothing but constants.
 */
using System.Numerics;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.UI;

namespace Larkspire.Profiles;

/// <summary>
/// Builds the three scenes of profile cards: "SelectProfile" (a child picks themselves; a quiet button in the
/// corner opens the grown-ups' gate), "ManageProfile" (a grown-up edits or deletes a child) and
/// "SelectManageBooksProfile" (a grown-up picks whose books to manage, or all children).
/// </summary>
public static class ProfileScenesBuilder
{
    public const string KWhoIsReading = "Who's reading today?";
    public const string KManageTitle = "Choose a profile to change";
    public const string KManageBooksTitle = "Whose books would you like to manage?";
    public const string KAllChildren = "All children";
    public const string KAddChild = "Add a child";

    /// <summary>
    /// Cell size of the grid, and the base for the text width in Line. The contents of a card are
    /// placed at fixed offsets, so a smaller height would cut off the last line, which ends at 272
    /// of 276.
    /// </summary>
    private static readonly Vector2 CardSize = new(208, 276);
    /// <summary>
    /// Diameter of the round picture. The halo and the corner radii are derived from it, but the
    /// offsets 18, 28 and 172 are not, so they have to be adjusted by hand when it changes.
    /// </summary>
    private const float KPicture = 132;

    /// <summary>
    /// Only lambdas are handed over here; the objects come into being when the scene manager runs
    /// one of them.
    /// </summary>
    public static void Register(SceneManager scenes)
    {
        // No back button here: the opposite corner gets the settings button instead, and this
        // controller has no lookup of "BackButton".
        scenes.Register(SceneNames.SelectProfile, _ => Build(KWhoIsReading, withBack: false, (grid, canvas, wizard) =>
        {
            var settings = CornerButton(canvas, "SettingsButton", IconShape.Gear, right: true);
            canvas.AddComponent<SelectProfileSceneController>(c =>
            {
                c.SelectChild = grid;
                c.ChildAccountPopupCard = wizard;
                c.SettingsButton = settings;
            });
        }));
        scenes.Register(SceneNames.ManageProfile, _ => Build(KManageTitle, withBack: true, (grid, canvas, wizard) =>
            canvas.AddComponent<ManageProfileSceneController>(c =>
            {
                c.SelectChild = grid;
                c.ChildAccountPopupCard = wizard;
                // Finds the button by the name that Build gave it. The `!` relies on withBack
                // being true above; without it the lookup would find nothing and the scene would
                // fail while being built.
                c.BackButton = canvas.FindChild("BackButton")!.GetComponent<Button>();
                c.EditProfileTemplate = EditProfile.CreateTemplate();
            })));
        scenes.Register(SceneNames.SelectManageBooksProfile, _ => Build(KManageBooksTitle, withBack: true, (grid, canvas, wizard) =>
        {
            // Set before anything can load the grid, because LoadProfiles reads the flag on each
            // call. With three children the grid then shows three cards and two empty slots, and
            // no add card.
            grid.newProfileButtonLocked = true;
            var all = Popups.PopupFrame.AddButton(canvas, "AllChildrenButton", KAllChildren, new Vector2(0.5f, 0.9f), new Vector2(280, Theme.Theme.KTapTarget), Theme.Theme.Accent);
            canvas.AddComponent<SelectManageBookProfile>(c =>
            {
                c.SelectChild = grid;
                c.ChildAccountPopupCard = wizard;
                c.BackButton = canvas.FindChild("BackButton")!.GetComponent<Button>();
                c.AllChildrenButton = all;
            });
        }));
    }

    /// <summary>
    /// When the callback runs, the grid has its holder and templates but no cards yet; filling it
    /// takes a later call to LoadProfiles.
    /// </summary>
    private static void Build(string title, bool withBack, Action<SelectProfile, GameObject, Template<NewProfile>> controller)
    {
        var canvas = new GameObject("ProfilesCanvas");
        canvas.AddComponent<Canvas>();
        UiBuild.AddBackdrop(canvas, "Background", Theme.Theme.Background);

        var heading = new GameObject("Title", canvas);
        heading.Transform.Place(new Vector2(0.5f, 0), new Vector2(1000, 80), new Vector2(0, 48), new Vector2(0.5f, 0));
        UiBuild.AddText(heading, title, 48, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.Ink);
        if (withBack)
        {
            CornerButton(canvas, "BackButton", IconShape.ChevronLeft, right: false);
        }

        // A separate holder for the cards. The SelectProfile component sits on the canvas, so
        // LoadProfiles can throw away all children of the holder without harming the grid itself.
        var content = new GameObject("Profiles", canvas);
        content.Transform.Stretch(Theme.Theme.KSpaceL, 160, Theme.Theme.KSpaceL, 130);
        content.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = CardSize;
            g.Spacing = new Vector2(Theme.Theme.KSpaceM, Theme.Theme.KSpaceM);
            g.ChildAlignment = TextAnchor.MiddleCenter;
        });
        var grid = canvas.AddComponent<SelectProfile>(s =>
        {
            s.ContentTransform = content;
            s.ProfileCardTemplate = new Template<ChildAccountSelectionButton>(BuildCard);
            s.NewProfileButtonTemplate = new Template<GameObject>(BuildNewProfileButton);
            s.EmptySlotTemplate = new Template<GameObject>(BuildEmptySlot);
        });
        // The catalogue is looked up inside the lambda, so when the options are made and not now.
        // With no asset loader registered, FromCatalogue is given null.
        var wizard = NewProfileBuilder.CreateTemplate(() => ProfileCustomisationData.FromCatalogue(canvas.World.Services.GetOrNull<AssetLoader>()?.Catalogue));
        controller(grid, canvas, wizard);
    }

    /// <summary>
    /// The flag `right` decides three things together: the corner, the direction of the margin and
    /// the icon colour, which is quiet on the right and accented on the left.
    /// </summary>
    private static Button CornerButton(GameObject canvas, string name, IconShape shape, bool right)
    {
        var obj = new GameObject(name, canvas);
        var anchor = new Vector2(right ? 1 : 0, 0);
        // The anchor doubles as the pivot, so the margin is measured from the button's own corner.
        // On the right the offset must be negative to move the button inwards.
        obj.Transform.Place(anchor, new Vector2(72, 72), new Vector2(right ? -Theme.Theme.KSpaceM : Theme.Theme.KSpaceM, Theme.Theme.KSpaceM), anchor);
        // A radius of 36 is half of the 72 side, which makes the face a circle.
        var face = UiBuild.AddRoundedFace(obj, Theme.Theme.Surface, 36, Theme.Theme.Shadow, new Vector2(0, 3), 8);
        var iconObject = new GameObject("Icon", obj);
        iconObject.Transform.Stretch(18, 18, 18, 18);
        iconObject.AddComponent<Icon>(i =>
        {
            i.Shape = shape;
            i.Color = right ? Theme.Theme.InkQuiet : Theme.Theme.Accent;
        });
        return obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.94f;
        });
    }

    private static ChildAccountSelectionButton BuildCard(GameObject? parent)
    {
        var obj = new GameObject("ProfileCard", parent);
        var face = UiBuild.AddRoundedFace(obj, Theme.Theme.Surface, Theme.Theme.KCornerRadius, Theme.Theme.Shadow, new Vector2(0, 6), 14);
        // The coloured strip is 110 high, while the halo runs from 18 to 170, so the picture
        // straddles the lower edge of the strip.
        var band = UiBuild.AddTopStrip(obj, "Background", 110);
        var background = band.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.SurfaceSunken;
            i.CornerRadius = Theme.Theme.KCornerRadius;
            // The decorations on the card take no raycasts, which leaves the tap to the card's own
            // face, the target graphic of its button.
            i.RaycastTarget = false;
        });
        var haloObject = new GameObject("Halo", obj);
        // The halo is 152 wide and starts at 18; the picture is 132 wide and starts at 28. Both
        // differences leave 10 on each side, so the rim is even all round.
        haloObject.Transform.Place(new Vector2(0.5f, 0), new Vector2(KPicture + 20, KPicture + 20), new Vector2(0, 18), new Vector2(0.5f, 0));
        var halo = haloObject.AddComponent<Image>(i =>
        {
            i.Color = Color.White.MultiplyAlpha(0.9f);
            i.CornerRadius = (KPicture + 20) / 2;
            i.RaycastTarget = false;
        });
        var iconObject = new GameObject("Icon", obj);
        iconObject.Transform.Place(new Vector2(0.5f, 0), new Vector2(KPicture, KPicture), new Vector2(0, 28), new Vector2(0.5f, 0));
        var icon = iconObject.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.CornerRadius = KPicture / 2;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        // The text rows start just below the halo, which ends at 170. The name has 172 to 212, and
        // the three small lines follow 20 apart from 210, each 22 high, ending at 272.
        var name = Line(obj, "Name", 172, 40, Theme.Theme.KBodySize, FontStyle.Bold, Theme.Theme.Ink);
        var level = Line(obj, "AgeRange", 210, 22, 17, FontStyle.Regular, Theme.Theme.InkSoft);
        var favourites = Line(obj, "BooksRead", 230, 22, 17, FontStyle.Regular, Theme.Theme.InkSoft);
        var login = Line(obj, "LastLogin", 250, 22, 15, FontStyle.Regular, Theme.Theme.InkQuiet);
        var button = obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.96f;
        });
        // Wired last, when all the parts exist. Note the pairs: AgeRange gets the label held in
        // `level`, and BooksRead the one held in `favourites`.
        return obj.AddComponent<ChildAccountSelectionButton>(c =>
        {
            c.Icon = icon;
            c.Name = name;
            c.AgeRange = level;
            c.BooksRead = favourites;
            c.LastLogin = login;
            c.SelectionButton = button;
            c.Background = background;
            c.Halo = halo;
        });
    }

    /// <summary>
    /// Adds one centred text row, `top` units below the upper edge of the card and 192 wide, which
    /// leaves 8 free on either side. The label starts empty, and the caller or the card fills it.
    /// </summary>
    private static Label Line(GameObject card, string name, float top, float height, float size, FontStyle style, Color colour)
    {
        var obj = new GameObject(name, card);
        obj.Transform.Place(new Vector2(0.5f, 0), new Vector2(CardSize.X - 16, height), new Vector2(0, top), new Vector2(0.5f, 0));
        var label = UiBuild.AddText(obj, "", size, style, TextAnchor.MiddleCenter, colour);
        label.RichText = true;
        return label;
    }

    /// <summary>
    /// The button must sit on the root object, because LoadProfiles looks for it there with
    /// GetComponent.
    /// </summary>
    private static GameObject BuildNewProfileButton(GameObject? parent)
    {
        var obj = new GameObject("NewProfileButton", parent);
        var face = UiBuild.AddRoundedFace(obj, Theme.Theme.Surface.MultiplyAlpha(0.8f), Theme.Theme.KCornerRadius, Theme.Theme.Shadow, new Vector2(0, 4), 10);
        var circle = new GameObject("Circle", obj);
        // Same size and offset as the picture in BuildCard, so the circle lines up with the
        // pictures on neighbouring cards.
        circle.Transform.Place(new Vector2(0.5f, 0), new Vector2(KPicture, KPicture), new Vector2(0, 28), new Vector2(0.5f, 0));
        circle.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.Accent;
            i.CornerRadius = KPicture / 2;
            i.RaycastTarget = false;
        });
        var plus = new GameObject("Plus", circle);
        // An inset of 34 on all sides leaves the plus sign 64 of the 132 wide circle.
        plus.Transform.Stretch(34, 34, 34, 34);
        plus.AddComponent<Icon>(i =>
        {
            i.Shape = IconShape.Plus;
            i.Color = Color.White;
        });
        Line(obj, "Label", 190, 40, Theme.Theme.KSmallSize, FontStyle.Bold, Theme.Theme.InkSoft).Text = KAddChild;
        obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.96f;
        });
        return obj;
    }

    /// <summary>
    /// A filler without a button: it only takes up a grid cell, so that a family with few children
    /// still sees a full set of places.
    /// </summary>
    private static GameObject BuildEmptySlot(GameObject? parent)
    {
        var obj = new GameObject("EmptySlot", parent);
        obj.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.SurfaceSunken.MultiplyAlpha(0.55f);
            i.CornerRadius = Theme.Theme.KCornerRadius;
            i.RaycastTarget = false;
        });
        return obj;
    }
}
