/*
 * Builds the shelf's objects in code when the scene registered under SceneNames.Library is made.
 * Build creates the canvas, the scrolling grid and the header, then gives the grid, the status
 * label and the card template to a ShelfController, which fills them later. The template holds
 * BuildCard, which lays out an empty card and wires its parts into a ShelfCard; that card's Init
 * supplies the title, cover, ribbon and level. Sizes here depend on one another, so a change to
 * one constant usually needs a look at the rest.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.UI;

namespace Larkspire.Library;

/// <summary>
/// Builds a simple shelf under the name "Library": a warm page headed "Books" and a scrolling grid of cover
/// cards, level by level, whose columns follow the window's width. A tap on a card opens the book.
/// </summary>
public static class ShelfSceneBuilder
{
    public const string KTitle = "Books";
    public const string KGettingReady = "Getting the books ready…";
    public const string KNoBooks = "There are no books here yet.";
    public const string KNew = "New";

    /// <summary>
    /// Used three times: as the header's height, as the top inset of the viewport so that cards
    /// start below it, and as the status text's margin.
    /// </summary>
    public const float KHeaderHeight = 120;
    public const float KCardWidth = 208;
    /// <summary>
    /// Must hold the stacked parts: the cover spans 14 to 210, the title takes 62 more after a
    /// small gap, and the badge fills 286 to 322, leaving 14 below. Cover, gap and title therefore
    /// have to end by 286.
    /// </summary>
    public const float KCardHeight = 336;
    /// <summary>
    /// Side of the square cover slot; in a card 208 wide it leaves 6 on either side.
    /// </summary>
    public const float KCoverHeight = 196;

    private const float KCardInset = 14;
    private const float KCoverRadius = 12;
    private const float KTitleHeight = 62;
    private const float KBadgeHeight = 36;

    /// <summary>
    /// Only records Build under the name; nothing is built until the scene manager calls it.
    /// </summary>
    public static void Register(SceneManager scenes) => scenes.Register(SceneNames.Library, Build);

    private static void Build(Scene scene)
    {
        var root = new GameObject("ShelfCanvas");
        root.AddComponent<Canvas>();
        UiBuild.AddBackdrop(root, "Background", Theme.Theme.Background);

        var (grid, status) = BuildShelf(root);
        BuildHeader(root);

        root.AddComponent<ShelfController>(c =>
        {
            c.CardTemplate = CardTemplate;
            c.Shelf = grid;
            c.Status = status;
        });
    }

    /// <summary>
    /// Holds the method, not a finished card, so one static template can serve each loading of the
    /// scene.
    /// </summary>
    private static readonly Template<ShelfCard> CardTemplate = new(BuildCard);

    private static void BuildHeader(GameObject root)
    {
        var header = UiBuild.AddTopStrip(root, "Header", KHeaderHeight);
        header.AddComponent<Shadow>(sh =>
        {
            sh.Color = Theme.Theme.Shadow.MultiplyAlpha(0.6f);
            sh.Offset = new Vector2(0, 2);
            sh.Softness = 12;
        });
        header.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.Background;
            // The header only decorates, so it takes no touches.
            i.RaycastTarget = false;
        });

        Effects.ChildColourBand.Add(header, Theme.Theme.AccentWarm);
        var title = new GameObject("Title", header);
        title.Transform.Stretch(Theme.Theme.KSpaceXl, 0, Theme.Theme.KSpaceXl, 0);
        UiBuild.AddText(title, KTitle, Theme.Theme.KTitleSize, FontStyle.Bold, TextAnchor.MiddleLeft, Theme.Theme.Ink);
    }

    private static (GameObject Grid, Label Status) BuildShelf(GameObject root)
    {
        var viewport = new GameObject("Viewport", root);
        viewport.Transform.Stretch(0, KHeaderHeight, 0, 0);
        viewport.AddComponent<RectMask>();
        // Invisible, but unlike the decorative images it is not taken out of raycasts, which gives
        // drags that start between cards something to land on.
        viewport.AddComponent<Image>(i => i.Color = Color.Clear);
        var scroll = viewport.AddComponent<ScrollRect>();

        // The strip starts with no height; the ContentSizeFitter below grows it to the rows the
        // grid needs, and that height is what the ScrollRect scrolls.
        var grid = UiBuild.AddTopStrip(viewport, "Shelf", 0);
        grid.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(KCardWidth, KCardHeight);
            g.Spacing = new Vector2(Theme.Theme.KSpaceM, Theme.Theme.KSpaceL);
            g.Padding = new RectOffset(Theme.Theme.KSpaceL, Theme.Theme.KSpaceL, Theme.Theme.KSpaceS, Theme.Theme.KSpaceXl);
            g.ChildAlignment = TextAnchor.UpperCenter;
            // With no fixed column count the width decides: n columns need n × 208, plus n − 1
            // gaps, plus the left and right padding. UpperCenter centres what is left over.
            g.Constraint = GridConstraint.Flexible;
        });
        grid.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        scroll.Viewport = viewport.Transform;
        scroll.Content = grid.Transform;

        var statusObject = new GameObject("Status", root);
        // The header's height is kept free at the bottom as well as the top, so the message sits
        // in the middle of the window and not of the area under the header.
        statusObject.Transform.Stretch(Theme.Theme.KSpaceXl, KHeaderHeight, Theme.Theme.KSpaceXl, KHeaderHeight);
        var status = UiBuild.AddText(statusObject, "", Theme.Theme.KHeadingSize, FontStyle.Regular, TextAnchor.MiddleCenter, Theme.Theme.InkSoft);
        return (grid, status);
    }

    private static ShelfCard BuildCard(GameObject? parent)
    {
        var card = new GameObject("Card", parent);
        card.AddComponent<Shadow>(s =>
        {
            s.Color = Theme.Theme.Shadow;
            s.Offset = new Vector2(0, 6);
            s.Softness = 18;
        });
        // The face is kept in a variable because the button needs it as its target graphic.
        var face = card.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.Surface;
            i.CornerRadius = Theme.Theme.KCornerRadius;
        });
        var button = card.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.95f;
        });

        var slot = new GameObject("CoverSlot", card);
        slot.Transform.Place(new Vector2(0.5f, 0), new Vector2(KCoverHeight, KCoverHeight), new Vector2(0, KCardInset), new Vector2(0.5f, 0));
        // The height stays at 196 and the width follows the aspect ShelfCard sets: 0.65 gives
        // about 127, and a square cover the full 196. The face and the cover lie inside the slot
        // and so share its shape.
        var fitter = slot.AddComponent<RatioFitter>(f => f.RatioFitMode = RatioFitMode.HeightControlsWidth);
        UiBuild.AddRoundedFace(slot, Theme.Theme.SurfaceSunken, KCoverRadius, Theme.Theme.Shadow, new Vector2(0, 2), 6).RaycastTarget = false;
        var coverObject = new GameObject("Cover", slot);
        coverObject.Transform.Stretch();
        var cover = coverObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.CornerRadius = KCoverRadius;
            i.RaycastTarget = false;
            // Off at first, so the sunken face behind it shows in place of an empty picture.
            i.Enabled = false;
        });

        var ribbon = BuildNewRibbon(card);

        // The top offset adds the inset, the cover and a small gap, so the title moves along when
        // KCoverHeight changes.
        var titleObject = UiBuild.AddTopStrip(card, "Title", KTitleHeight, KCardInset, KCardInset + KCoverHeight + Theme.Theme.KSpaceXs);
        var title = UiBuild.AddText(titleObject, "", 22, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.Ink);
        title.LineSpacing = 0.95f;
        // A long title shrinks from 22 towards 17 first; what still does not fit ends in an
        // ellipsis.
        title.AutoSize = true;
        title.MinFontSize = 17;
        title.Overflow = TextOverflow.Ellipsis;

        var (badge, dot, badgeFace, levelText) = BuildLevelBadge(card);

        // These are the parts ShelfCard fills in Init; a part left out here would be skipped
        // silently there, as it checks each for null.
        return card.AddComponent<ShelfCard>(c =>
        {
            c.Icon = button;
            c.Cover = cover;
            c.CoverFitter = fitter;
            c.Title = title;
            c.NewRibbon = ribbon;
            c.LevelBadge = badge;
            c.LevelDot = dot;
            c.LevelFace = badgeFace;
            c.LevelText = levelText;
        });
    }

    private static GameObject BuildNewRibbon(GameObject card)
    {
        var ribbon = new GameObject("NewRibbon", card);
        // Anchored to the card's top right corner and moved 8 right and 8 up, so it sticks out
        // over the edge. The radius of 17 below is half its height of 34, which rounds the ends
        // fully.
        ribbon.Transform.Place(new Vector2(1, 0), new Vector2(72, 34), new Vector2(8, -8), new Vector2(1, 0));
        ribbon.AddComponent<Shadow>(s =>
        {
            s.Color = Theme.Theme.Shadow;
            s.Offset = new Vector2(0, 3);
            s.Softness = 8;
        });
        ribbon.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.AccentWarm;
            i.CornerRadius = 17;
            i.RaycastTarget = false;
        });
        var text = new GameObject("Text", ribbon);
        text.Transform.Stretch();
        UiBuild.AddText(text, KNew, 20, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.Ink);
        // Stays hidden until Init switches it by the book's New flag.
        ribbon.SetActive(false);
        return ribbon;
    }

    private static (GameObject Badge, Image Dot, Image Face, Label Text) BuildLevelBadge(GameObject card)
    {
        var badge = new GameObject("Level", card);
        // Measured from the bottom edge, so the inset is negative to move the badge up into the
        // card.
        badge.Transform.Place(new Vector2(0.5f, 1), new Vector2(124, KBadgeHeight), new Vector2(0, -KCardInset), new Vector2(0.5f, 1));
        // No colour is set for the face or the dot, because ShelfCard.ShowLevel colours both by
        // level, or hides the whole badge when the book has none.
        var face = badge.AddComponent<Image>(i =>
        {
            i.CornerRadius = KBadgeHeight / 2f;
            i.RaycastTarget = false;
        });
        var dotObject = new GameObject("Dot", badge);
        dotObject.Transform.Place(new Vector2(0, 0.5f), new Vector2(18, 18), new Vector2(12, 0), new Vector2(0, 0.5f));
        var dot = dotObject.AddComponent<Image>(i =>
        {
            i.CornerRadius = 9;
            i.RaycastTarget = false;
        });
        var textObject = new GameObject("Text", badge);
        // The dot covers 12 to 30 from the left, so text starting at 36 clears it by 6. With 10
        // free on the right, 78 of the 124 remain for a single line.
        textObject.Transform.Stretch(36, 0, 10, 0);
        var text = UiBuild.AddText(textObject, "", Theme.Theme.KSmallSize, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.InkSoft);
        text.WordWrap = false;
        return (badge, dot, face, text);
    }
}
