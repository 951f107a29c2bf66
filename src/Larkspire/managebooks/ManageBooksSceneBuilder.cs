/*
 * Assembles the book-hiding scene in code and hands its parts to ManageBooksController. Build
 * creates the canvas, the scrolling panel, the header and the tab row, then gives the controller
 * the buttons, labels and scroll view it drives. The two sections are passed as templates, because
 * the controller makes new ones at each change of tab, and they in turn fill their grids from a
 * shared card template. Most texts are created empty and are written by the components at run
 * time. Sizes are fixed numbers that depend on one another, so a change to one height or width
 * often needs a matching change elsewhere.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.UI;

namespace Larkspire.ManageBooks;

/// <summary>
/// Builds "ManageBooks": a header with the back button and whose books these are, a row of tabs (every book, then
/// each reading level) and a scrolling panel of covers that are switches.
/// </summary>
public static class ManageBooksSceneBuilder
{
    public const string KTitle = "Hide books";
    public const float KHeaderHeight = 112;
    public const float KTabsHeight = 84;
    public const float KCardWidth = 176;
    /// <summary>
    /// A card's parts are stacked from its top edge: the cover from 12 to 162 and the title from
    /// 168 to 228, which leaves 8 below. Changing this height or KCover means checking that sum
    /// again.
    /// </summary>
    public const float KCardHeight = 236;
    private const float KCover = 150;

    public static void Register(SceneManager scenes) => scenes.Register(SceneNames.ManageBooks, Build);

    /// <summary>
    /// Shared by both kinds of section, so a change to BuildCard reaches switchable and locked
    /// covers alike. A card becomes locked in ToggleBook.Init, not by being built differently.
    /// </summary>
    private static readonly Template<ToggleBook> CardTemplate = new(BuildCard);

    private static void Build(Scene scene)
    {
        var root = new GameObject("ManageBooksCanvas");
        root.AddComponent<Canvas>();
        UiBuild.AddBackdrop(root, "Background", Theme.Theme.Background);

        var (content, scroll) = BuildPanel(root);
        var (back, name, icon) = BuildHeader(root);
        // The count comes from the same list that the controller's TabData defaults to, so button
        // i belongs to tab i. Should the two ever differ, the controller's loops stop at the
        // shorter one.
        var (tabs, labels) = BuildTabs(root, ManageBooksTab.Standard.Count);

        root.AddComponent<EscapeBackKey>(k =>
        {
            k.BackButton = back;
            // Evaluated when it is called, not now, so it follows pop-ups that open later. A
            // missing manager counts as no pop-up showing.
            k.PopupShowing = () => Popups.PopUpManager.Instance is { PopUps.Count: > 0 };
        });
        // The controller wires the back button and the tabs once, in OnStarted, so these
        // references have to be in place before that runs.
        root.AddComponent<ManageBooksController>(c =>
        {
            c.backButton = back;
            c.ProfileName = name;
            c.ProfileIcon = icon;
            c.Tabs = tabs;
            c.TabLabels = labels;
            c.BookViewPort = content;
            c.BookContainer = scroll;
            c.SectionTemplate = new Template<ManageBooksSection>(BuildSection);
            c.BlockedSectionTemplate = new Template<GloballyBlockedBooksSection>(BuildBlockedSection);
        });
    }

    private static (Button Back, Label Name, Image Icon) BuildHeader(GameObject root)
    {
        var header = UiBuild.AddTopStrip(root, "Header", KHeaderHeight);
        header.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.Background;
            i.RaycastTarget = false;
        });

        var backObject = new GameObject("BackButton", header);
        backObject.Transform.Place(new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(Theme.Theme.KSpaceM, 0), new Vector2(0, 0.5f));
        // A radius of 36 is half the 72 side, which makes the button a circle; the profile icon is
        // rounded the same way.
        var face = UiBuild.AddRoundedFace(backObject, Theme.Theme.Surface, 36, Theme.Theme.Shadow, new Vector2(0, 3), 8);
        var chevron = new GameObject("Icon", backObject);
        chevron.Transform.Stretch(18, 18, 18, 18);
        chevron.AddComponent<Icon>(i =>
        {
            i.Shape = IconShape.ChevronLeft;
            i.Color = Theme.Theme.Accent;
        });
        var back = backObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.94f;
        });

        var title = new GameObject("Title", header);
        title.Transform.Stretch(0, 0, 0, 0);
        UiBuild.AddText(title, KTitle, Theme.Theme.KHeadingSize, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.Ink);

        var iconObject = new GameObject("ProfileIcon", header);
        iconObject.Transform.Place(new Vector2(1, 0.5f), new Vector2(72, 72), new Vector2(-Theme.Theme.KSpaceM, 0), new Vector2(1, 0.5f));
        var icon = iconObject.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.CornerRadius = 36;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
            // Off to begin with, so that no blank white disc stands in the header before there is
            // a picture.
            i.Enabled = false;
        });
        var nameObject = new GameObject("ProfileName", header);
        // The name ends to the left of the icon: the margin, 72 for the icon, then a small gap.
        // That room is kept when no child is chosen and the icon is switched off, so "All" ends at
        // the same place as a child's name.
        nameObject.Transform.Place(new Vector2(1, 0.5f), new Vector2(260, 60), new Vector2(-(Theme.Theme.KSpaceM + 72 + Theme.Theme.KSpaceS), 0), new Vector2(1, 0.5f));
        var name = UiBuild.AddText(nameObject, "", Theme.Theme.KBodySize, FontStyle.Bold, TextAnchor.MiddleRight, Theme.Theme.InkSoft);
        return (back, name, icon);
    }

    private static (List<Button> Tabs, List<Label> Labels) BuildTabs(GameObject root, int count)
    {
        var row = UiBuild.AddTopStrip(root, "Tabs", KTabsHeight, Theme.Theme.KSpaceL, KHeaderHeight);
        row.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = Theme.Theme.KSpaceXs;
            h.ChildControlWidth = true;
            h.ChildControlHeight = true;
            h.ChildForceExpandWidth = true;
            h.ChildForceExpandHeight = true;
            // Of the row's 84, 6 above and 10 below are kept free, which leaves tabs 68 high and
            // gives their shadows room underneath.
            h.Padding = new RectOffset(0, 0, 6, 10);
        });
        var tabs = new List<Button>();
        var labels = new List<Label>();
        for (var i = 0; i < count; i++)
        {
            var tab = new GameObject($"Tab{i}", row);
            var face = UiBuild.AddRoundedFace(tab, Theme.Theme.Surface, 20, Theme.Theme.Shadow, new Vector2(0, 3), 8);
            var text = new GameObject("Text", tab);
            text.Transform.Stretch();
            // The controller writes the text in OnStarted, and ShowTabs recolours it together with
            // the button's face.
            labels.Add(UiBuild.AddText(text, "", Theme.Theme.KSmallSize, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.InkSoft));
            tabs.Add(tab.AddComponent<Button>(b =>
            {
                b.TargetGraphic = face;
                b.PressedScale = 0.96f;
            }));
        }

        return (tabs, labels);
    }

    private static (GameObject Content, ScrollRect Scroll) BuildPanel(GameObject root)
    {
        var viewport = new GameObject("Viewport", root);
        // The view starts 112 + 84 = 196 below the top of the canvas, directly under the tab row,
        // and fills the rest.
        viewport.Transform.Stretch(0, KHeaderHeight + KTabsHeight, 0, 0);
        viewport.AddComponent<RectMask>();
        // Invisible, but it gives the viewport a surface of its own, so a drag that begins between
        // the cards can still scroll.
        viewport.AddComponent<Image>(i => i.Color = Color.Clear);
        var scroll = viewport.AddComponent<ScrollRect>();
        // The strip starts with no height and grows through the size fitter to what its sections
        // need; that height is what the scroll view moves over.
        var content = UiBuild.AddTopStrip(viewport, "Panel", 0);
        content.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.ChildControlWidth = true;
            v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            v.Spacing = Theme.Theme.KSpaceM;
            v.Padding = new RectOffset(Theme.Theme.KSpaceL, Theme.Theme.KSpaceL, Theme.Theme.KSpaceS, Theme.Theme.KSpaceXl);
        });
        content.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        // The sections also pass this rectangle to their cards, which compare their own place with
        // it to decide when to load a cover. Left null, each card would load its cover at once.
        scroll.Viewport = viewport.Transform;
        scroll.Content = content.Transform;
        return (content, scroll);
    }

    /// <summary>
    /// Makes the shell common to both sections: a top line over a grid of cards. The caller fills
    /// the top and hands the grid to its section component, which adds the cards in Init.
    /// </summary>
    private static GameObject SectionFrame(GameObject? parent, string name, out GameObject top, out GameObject grid)
    {
        var section = new GameObject(name, parent);
        section.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.ChildControlWidth = true;
            v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            v.Spacing = Theme.Theme.KSpaceS;
        });
        top = new GameObject("Top", section);
        // The contents of this line are placed by hand and give the layout group no height to work
        // with, so it is stated here. The 64 high button fits with 4 to spare above and below.
        top.AddComponent<LayoutElement>(e => e.PreferredHeight = 72);
        grid = new GameObject("Books", section);
        grid.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(KCardWidth, KCardHeight);
            g.Spacing = new Vector2(Theme.Theme.KSpaceS, Theme.Theme.KSpaceS);
            // No fixed number of columns: as many 176 wide cards go in a row as the panel's width
            // allows.
            g.Constraint = GridConstraint.Flexible;
            g.ChildAlignment = TextAnchor.UpperLeft;
        });
        return section;
    }

    private static ManageBooksSection BuildSection(GameObject? parent)
    {
        var section = SectionFrame(parent, "ManageBooksSection", out var top, out var grid);
        var messageObject = new GameObject("Message", top);
        // The 300 kept free on the right holds the 280 wide button and a gap of 20.
        messageObject.Transform.Stretch(0, 0, 300, 0);
        var message = UiBuild.AddText(messageObject, "", Theme.Theme.KSmallSize, FontStyle.Regular, TextAnchor.MiddleLeft, Theme.Theme.InkSoft);

        var buttonObject = new GameObject("HideShowAll", top);
        buttonObject.Transform.Place(new Vector2(1, 0.5f), new Vector2(280, 64), Vector2.Zero, new Vector2(1, 0.5f));
        var face = UiBuild.AddRoundedFace(buttonObject, Theme.Theme.Surface, 32, Theme.Theme.Shadow, new Vector2(0, 3), 8);
        var levelObject = new GameObject("LevelText", buttonObject);
        // Two texts share the 280 wide button: this one may reach 140 and the other starts at 120.
        // The boxes overlap by 20, but the texts are aligned to opposite edges.
        levelObject.Transform.Stretch(Theme.Theme.KSpaceM, 0, 140, 0);
        var level = UiBuild.AddText(levelObject, "", Theme.Theme.KSmallSize - 2, FontStyle.Regular, TextAnchor.MiddleLeft, Theme.Theme.InkQuiet);
        var baseObject = new GameObject("BaseText", buttonObject);
        baseObject.Transform.Stretch(120, 0, Theme.Theme.KSpaceM, 0);
        var baseText = UiBuild.AddText(baseObject, "", Theme.Theme.KSmallSize, FontStyle.Bold, TextAnchor.MiddleRight, Theme.Theme.Accent);
        var button = buttonObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.96f;
        });

        // The section subscribes to the button itself in Init, and switches it off on a tab
        // without level tags or without books.
        return section.AddComponent<ManageBooksSection>(s =>
        {
            s.MessageText = message;
            s.HideShowAll = button;
            s.HideShowAllLevelText = level;
            s.HideShowAllBaseText = baseText;
            s.Grid = grid;
            s.CardTemplate = CardTemplate;
        });
    }

    /// <summary>
    /// There is no hide-all button here, since the cards of this section are locked. The section
    /// writes its own title in Init and switches its whole object off when it has no books to show.
    /// </summary>
    private static GloballyBlockedBooksSection BuildBlockedSection(GameObject? parent)
    {
        var section = SectionFrame(parent, "GloballyBlockedBooksSection", out var top, out var grid);
        var titleObject = new GameObject("Title", top);
        titleObject.Transform.Stretch();
        var title = UiBuild.AddText(titleObject, "", Theme.Theme.KSmallSize, FontStyle.Bold, TextAnchor.MiddleLeft, Theme.Theme.InkQuiet);
        return section.AddComponent<GloballyBlockedBooksSection>(s =>
        {
            s.Title = title;
            s.Grid = grid;
            s.CardTemplate = CardTemplate;
        });
    }

    /// <summary>
    /// Builds a card that has no book yet. The section must set Viewport before it calls Init,
    /// because Init loads the cover straight away when Viewport is null.
    /// </summary>
    private static ToggleBook BuildCard(GameObject? parent)
    {
        var card = new GameObject("ToggleBook", parent);
        var face = UiBuild.AddRoundedFace(card, Theme.Theme.Surface, 16, Theme.Theme.Shadow, new Vector2(0, 4), 12);
        var button = card.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.95f;
        });
        var coverObject = new GameObject("Cover", card);
        coverObject.Transform.Place(new Vector2(0.5f, 0), new Vector2(KCover, KCover), new Vector2(0, 12), new Vector2(0.5f, 0));
        var cover = coverObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.CornerRadius = 10;
            // The cover takes no pointer hits, so a tap on it lands on the face of the button
            // beneath; the badge is set up likewise.
            i.RaycastTarget = false;
            i.Enabled = false;
        });
        var titleObject = UiBuild.AddTopStrip(card, "Title", 60, 10, KCover + 18);
        var title = UiBuild.AddText(titleObject, "", 17, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.Ink);
        // A title too long for its 60 high strip ends in an ellipsis instead of running out of the
        // card.
        title.Overflow = TextOverflow.Ellipsis;

        var badge = new GameObject("HiddenBadge", card);
        // The badge reaches from 70 to 104, so its centre is at 87, the same as the cover's (12 +
        // 75), and it lies across the middle of the picture.
        badge.Transform.Place(new Vector2(0.5f, 0), new Vector2(150, 34), new Vector2(0, 70), new Vector2(0.5f, 0));
        badge.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.Ink.MultiplyAlpha(0.8f);
            i.CornerRadius = 17;
            i.RaycastTarget = false;
        });
        var badgeTextObject = new GameObject("Text", badge);
        badgeTextObject.Transform.Stretch();
        var badgeText = UiBuild.AddText(badgeTextObject, ToggleBook.KHidden, 16, FontStyle.Bold, TextAnchor.MiddleCenter, Color.White);
        // ToggleBook switches the badge on in Disable or LockToggle and sets its wording there, so
        // the text given above is just the starting value.
        badge.SetActive(false);

        return card.AddComponent<ToggleBook>(t =>
        {
            t.Icon = button;
            t.Cover = cover;
            t.Title = title;
            t.HiddenBadge = badge;
            t.HiddenBadgeText = badgeText;
        });
    }
}
