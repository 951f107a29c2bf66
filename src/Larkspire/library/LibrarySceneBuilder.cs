/*
 * Assembles the library's object tree in code and wires it to the components that run it. Register
 * hands Build to the scene manager; Build makes the canvas and safe area, then the book viewport,
 * the tab row and the header, and finally passes the parts they return to a LibraryController. The
 * builders keep no state, so references travel only through return values, and the controller has
 * to be added after them. The shared size constants keep the three areas from overlapping: tabs
 * start where the header ends, and books start below both.
 */
using System.Numerics;
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.UI;

namespace Larkspire.Library;

/// <summary>
/// Builds the "Library" scene: a header with the way back, the child's name and the three view buttons, a row
/// of reading-level tabs in their colours, and the scrolling panel of book cards below.
/// </summary>
public static class LibrarySceneBuilder
{
    public const float KHeaderHeight = 104;
    public const float KTabsHeight = 84;
    public const float KButtonSize = 80;

    /// <summary>
    /// Only hands over the callback; nothing is built until the scene manager calls it.
    /// </summary>
    public static void Register(SceneManager scenes) => scenes.Register(SceneNames.Library, Build);

    private static void Build(Scene scene)
    {
        var root = new GameObject("LibraryCanvas");
        root.AddComponent<Canvas>();
        // The backdrop hangs on the canvas itself, outside the safe area, so it is not held to the
        // safe area's bounds as the controls are.
        UiBuild.AddBackdrop(root, "Background", Theme.Theme.Background);
        var safe = new GameObject("Safe", root);
        safe.Transform.Stretch();
        safe.AddComponent<SafeArea>();

        // These three calls must come before the controller is added, since its setup below reads
        // what they return.
        var (scroll, viewport) = BuildBooks(safe);
        var tabs = BuildTabs(safe);
        var (header, back, backIcon, profileIcon) = BuildHeader(safe);

        safe.AddComponent<LibraryController>(c =>
        {
            c.BookContainer = scroll;
            c.BookViewPort = viewport;
            // Templates, not instances: no panel or summary popup exists yet when the scene has
            // been built.
            c.DefaultBookPanelTemplate = LibraryPanelTemplates.Library;
            c.ProgressBookPanelTemplate = LibraryPanelTemplates.Progress;
            c.FavouritesPanelTemplate = LibraryPanelTemplates.Favourites;
            c.bookSummaryDisplayTemplate = BookSummaryTemplate.Popup;
            c.Tabs = tabs;
            c.backButton = back;
            c.BackButtonIocn = backIcon;
            c.backToProfileButtonIcon = profileIcon;
            c.Header = header;
        });
        // Has to sit on the same object as the LibraryController, because LibraryKeys finds the
        // open summary through GetComponent. It gets the header's own back button, so Escape runs
        // the same click as a tap.
        safe.AddComponent<LibraryKeys>(k => k.BackButton = back);
    }

    /// <summary>
    /// Makes one object serve as mask, scroll area and viewport. The ScrollRect gets no content
    /// here, as the panels it will scroll are made later from templates.
    /// </summary>
    private static (ScrollRect Scroll, GameObject Viewport) BuildBooks(GameObject parent)
    {
        var viewport = new GameObject("Books", parent);
        // Keeps the top 188 free, 104 for the header and 84 for the tabs, and otherwise fills the
        // safe area.
        viewport.Transform.Stretch(0, KHeaderHeight + KTabsHeight, 0, 0);
        viewport.AddComponent<RectMask>();
        // Paints nothing, but gives the viewport a graphic over its whole area, with the raycast
        // setting left at its default, unlike the profile picture in the header.
        viewport.AddComponent<Image>(i => i.Color = Color.Clear);
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Transform;
        return (scroll, viewport);
    }

    /// <summary>
    /// Makes one tab for each ReadingLevel, in the enum's numeric order, inside a strip set down by
    /// the header's height.
    /// </summary>
    private static List<FernhollowTabButton> BuildTabs(GameObject parent)
    {
        var row = UiBuild.AddTopStrip(parent, "Tabs", KTabsHeight, Theme.Theme.KSpaceL, KHeaderHeight);
        var grid = row.AddComponent<GridLayoutGroup>();
        // One call per orientation gives each its own configuration, so a later change to one does
        // not have to affect the other.
        var landscape = TabRowConfig();
        var portrait = TabRowConfig();
        row.AddComponent<GridLayoutGroupOrientationSwitcher>(s =>
        {
            s.gridToModify = grid;
            s.landscapeConfig = landscape;
            s.portraitConfig = portrait;
        });

        var tabs = new List<FernhollowTabButton>();
        foreach (var level in Enum.GetValues<ReadingLevel>())
        {
            tabs.Add(BuildTab(row, level));
        }

        return tabs;
    }

    private static GridLayoutGroupOrientationSwitcher.GridLayoutConfig TabRowConfig()
    {
        var config = new GridLayoutGroupOrientationSwitcher.GridLayoutConfig
        {
            spacing = (12, 0),
            padding = new RectOffset(0, 0, 6, 6),
            useFlex = true,
            childAlignment = TextAnchor.MiddleCenter,
        };
        // As many columns as there are levels keeps all tabs in a single row; a new level narrows
        // the tabs instead of starting a second row.
        config.flexSettings.columns = Enum.GetValues<ReadingLevel>().Length;
        config.flexSettings.HeightBehaviour = GridLayoutGroupFlexibleContainers.GridFlexBehaviour.FitToContainerHeight;
        return config;
    }

    private static FernhollowTabButton BuildTab(GameObject row, ReadingLevel level)
    {
        // The enum value is used directly as an index, so ReadingLevel must run from 0 without
        // gaps beyond the list, and LevelColours needs an entry for each level; a missing one
        // throws here while the scene is being built.
        var colour = Theme.Theme.LevelColours[(int)level];
        var tab = new GameObject($"Tab{level}", row);
        var face = UiBuild.AddRoundedFace(tab, colour, 36, Theme.Theme.Shadow, new Vector2(0, 4), 10);
        tab.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.95f;
            // The button's own transition is off because the same face is also given to the tab
            // component as FrontImage, along with the colour it should have.
            b.Transition = false;
        });
        var textObject = new GameObject("Text", tab);
        textObject.Transform.Stretch(6, 0, 6, 0);
        var label = UiBuild.AddText(textObject, "", Theme.Theme.KBodySize, FontStyle.Bold, TextAnchor.MiddleCenter, Color.White);
        // Keeps the label on one line: with wrapping off, text too wide for the tab is shrunk
        // instead, down to size 16.
        label.WordWrap = false;
        label.AutoSize = true;
        label.MinFontSize = 16;
        // Levels count from 0 but children see them from 1, so the level with value 0 is shown as
        // "1". The invariant culture keeps the text the same on every device.
        var number = ((int)level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The tag is the tag type's name, an underscore and the level's enum name. Renaming a
        // ReadingLevel member therefore changes the tag that books are matched by, not just the
        // code.
        var tags = new FilterTagCollection([new FilterTag(BookTagType.READINGLEVEL, $"{nameof(BookTagType.READINGLEVEL)}_{level}", 0)]);
        return tab.AddComponent<FernhollowTabButton>(t =>
        {
            t.TabData = new Tab(number, UseTags: true, tags, level);
            t.DisplayText = label;
            t.FrontImage = face;
            t.TabColour = new ColourTypeReference { colour = colour };
        });
    }

    /// <summary>
    /// Lays out the back button on the left, the profile row in the middle and the view buttons on
    /// the right. Both icons of the back button are returned so that the controller can switch
    /// between them.
    /// </summary>
    private static (ProfileManagementDisplay Header, Button Back, GameObject BackIcon, GameObject ProfileIcon) BuildHeader(GameObject parent)
    {
        var header = UiBuild.AddTopStrip(parent, "Header", KHeaderHeight);
        Effects.ChildColourBand.Add(header, Theme.Theme.AccentWarm);

        var backObject = new GameObject("BackButton", header);
        backObject.Transform.Place(new Vector2(0, 0.5f), new Vector2(KButtonSize, KButtonSize), new Vector2(Theme.Theme.KSpaceL, 0), new Vector2(0, 0.5f));
        var backFace = UiBuild.AddRoundedFace(backObject, Theme.Theme.Surface, KButtonSize / 2, Theme.Theme.Shadow, new Vector2(0, 4), 10);
        var back = backObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = backFace;
            b.PressedScale = 0.92f;
        });
        // The two icons fill the same 44 by 44 area, the button's 80 less 18 on each side, so only
        // one may be active at a time. The home icon is the one showing at first.
        var backIcon = IconChild(backObject, "BackIcon", IconShape.ChevronLeft, Theme.Theme.InkSoft, 18);
        var profileIcon = IconChild(backObject, "ProfileIcon", IconShape.Home, Theme.Theme.InkSoft, 18);
        backIcon.SetActive(false);

        // The child's picture and name share a row; a child without a picture has the row to their name.
        var who = new GameObject("Profile", header);
        // The side insets are sums of what stands there: on the left the back button, on the right
        // three view buttons with the two gaps between them, each with a further KSpaceM of air.
        // Adding a view button means changing the right-hand sum. The 12 above and below leave 80
        // of the header's 104, the same as a button.
        who.Transform.Stretch(Theme.Theme.KSpaceL + KButtonSize + Theme.Theme.KSpaceM, 12, Theme.Theme.KSpaceL + (3 * KButtonSize) + (2 * Theme.Theme.KSpaceS) + Theme.Theme.KSpaceM, 12);
        who.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.ChildControlWidth = true;
            h.ChildControlHeight = true;
            h.ChildForceExpandHeight = true;
            h.Spacing = Theme.Theme.KSpaceS;
        });
        var iconObject = new GameObject("ProfileIcon", who);
        // Fixed at 80 wide with no share of spare width, so the name's FlexibleWidth of 1 takes
        // all the rest. With the row also 80 high the picture is square, and its corner radius of
        // 40 makes it round.
        iconObject.AddComponent<LayoutElement>(e =>
        {
            e.MinWidth = KButtonSize;
            e.PreferredWidth = KButtonSize;
            e.FlexibleWidth = 0;
        });
        var picture = iconObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.CornerRadius = KButtonSize / 2;
            i.RaycastTarget = false;
        });
        // Inactive until a picture is set, so that it takes no width in the row.
        iconObject.SetActive(false);
        var nameObject = new GameObject("ProfileName", who);
        nameObject.AddComponent<LayoutElement>(e => e.FlexibleWidth = 1);
        var name = UiBuild.AddText(nameObject, "", Theme.Theme.KHeadingSize + 4, FontStyle.Bold, TextAnchor.MiddleLeft, Theme.Theme.Ink);
        name.WordWrap = false;
        // With wrapping off, a name too long for the row ends in an ellipsis instead of running
        // under the view buttons.
        name.Overflow = TextOverflow.Ellipsis;

        // The library button starts non-interactable, as its view is the controller's default
        // panel; the other two can be pressed at once. The numbers count places from the right
        // edge, so favourites is outermost.
        var library = ViewButton(header, "LibraryButton", IconShape.Contents, 2, interactable: false);
        var progress = ViewButton(header, "ProgressButton", IconShape.Bookmark, 1, interactable: true);
        var favourites = ViewButton(header, "FavouritesButton", IconShape.Heart, 0, interactable: true);
        var display = header.AddComponent<ProfileManagementDisplay>(d =>
        {
            d.ProfileName = name;
            d.ProfileIcon = picture;
            d.LibraryButton = library;
            d.ProgressButton = progress;
            d.FavouriteButton = favourites;
        });
        return (display, back, backIcon, profileIcon);
    }

    private static ProfileDropDownButton ViewButton(GameObject header, string name, IconShape shape, int fromRight, bool interactable)
    {
        var obj = new GameObject(name, header);
        // Each place moves the button left by its own width and one gap. Place 0 sits KSpaceL from
        // the edge, and place 2 a further 160 plus two gaps, which is the space the profile row's
        // right inset leaves free.
        var x = -Theme.Theme.KSpaceL - (fromRight * (KButtonSize + Theme.Theme.KSpaceS));
        obj.Transform.Place(new Vector2(1, 0.5f), new Vector2(KButtonSize, KButtonSize), new Vector2(x, 0), new Vector2(1, 0.5f));
        var face = UiBuild.AddRoundedFace(obj, Theme.Theme.Surface, KButtonSize / 2, Theme.Theme.Shadow, new Vector2(0, 4), 10);
        var button = obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.92f;
            b.Transition = false;
        });
        var icon = IconChild(obj, "Icon", shape, Theme.Theme.InkSoft, 20).GetComponent<Icon>();
        return obj.AddComponent<ProfileDropDownButton>(d =>
        {
            d.Icon = icon;
            d.IconButton = button;
            d.IsButtonInteractable = interactable;
            d.ActiveCTR = new ColourTypeReference { colour = Theme.Theme.Surface };
            d.DeactiveCTR = new ColourTypeReference { colour = Theme.Theme.Accent };
        });
    }

    /// <summary>
    /// The inset applies to all four sides, so an icon in an 80 button with inset 20 is 40 across.
    /// Returns the object rather than the Icon because the back button's icons are switched on and
    /// off as whole objects.
    /// </summary>
    private static GameObject IconChild(GameObject parent, string name, IconShape shape, Color colour, float inset)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.Stretch(inset, inset, inset, inset);
        obj.AddComponent<Icon>(i =>
        {
            i.Shape = shape;
            i.Color = colour;
        });
        return obj;
    }
}
