/*
 * Builds the summary popup's object tree in code and hands the finished parts to a
 * BookSummaryDisplay. Build lays out a preview panel and a text panel inside the card, then stacks
 * title, page buttons, page area and action row in the text panel by fixed offsets that depend on
 * one another. Small helpers make the repeated pieces and return what the display needs to hold.
 * Texts and pictures start empty and are filled in by the display's Init. Vertical anchors run
 * downward: 0 is the top edge and 1 the bottom.
 */
using System.Numerics;
using Larkspire.Catalogue;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Popups;
using Larkspire.UI;

namespace Larkspire.Library;

/// <summary>
/// The summary popup's look: the preview beside the text in landscape, above it in portrait; the title, two
/// page buttons, the page, and along the bottom the heart, a big Read and, for narrated books, Listen.
/// </summary>
public static class BookSummaryTemplate
{
    public const string KRead = "Read";
    public const string KListen = "Listen";
    public const string KAboutTheBook = "The story";
    public const string KForGrownUps = "For grown-ups";

    private const float KMargin = 40;
    private const float KBigButtonHeight = 96;

    /// <summary>
    /// Above the text, the preview keeps clear of the close button in the card's corner: the button reaches this
    /// far into the body from its right edge, and a small gap more.
    /// </summary>
    private const float KPreviewSideInset = Theme.Theme.KTapTarget + Theme.Theme.KSpaceS - Theme.Theme.KSpaceM + Theme.Theme.KSpaceS;

    /// <summary>
    /// Build reads InfoEntry, which is initialised after this field, so it must not run until the
    /// static fields are all set.
    /// </summary>
    public static readonly Template<BookSummaryDisplay> Popup = new(Build);

    /// <summary>
    /// One titled paragraph of the information page. The title row has a preferred height of 36,
    /// while the content sets none, leaving its height to the layout and its text. Both texts stay
    /// empty until UpdateTitleAndContent is called on the new entry.
    /// </summary>
    private static readonly Template<InfoSection> InfoEntry = new(parent =>
    {
        var entry = new GameObject("InfoSection", parent);
        entry.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.ChildControlWidth = true;
            v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
        });
        var titleObject = new GameObject("Title", entry);
        titleObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 36);
        var title = UiBuild.AddText(titleObject, "", Theme.Theme.KBodySize, FontStyle.Bold, TextAnchor.MiddleLeft, Theme.Theme.Ink);
        var contentObject = new GameObject("Content", entry);
        var content = UiBuild.AddText(contentObject, "", Theme.Theme.KBodySize, FontStyle.Regular, TextAnchor.UpperLeft, Theme.Theme.InkSoft);
        return entry.AddComponent<InfoSection>(s =>
        {
            s.title = title;
            s.content = content;
        });
    });

    private static BookSummaryDisplay Build(GameObject? parent)
    {
        var (root, card, animator) = PopupFrame.Build(parent, "BookSummary", Vector2.One);
        card.Transform.Stretch(KMargin, KMargin, KMargin, KMargin);

        var body = new GameObject("Body", card);
        body.Transform.Stretch(Theme.Theme.KSpaceM, Theme.Theme.KSpaceM, Theme.Theme.KSpaceM, Theme.Theme.KSpaceM);
        var previewPanel = new GameObject("PreviewPanel", body);
        var textPanel = new GameObject("TextPanel", body);
        body.AddComponent<DuoPanelLayoutGroup>(d =>
        {
            d.spacing = new Vector2(Theme.Theme.KSpaceL, Theme.Theme.KSpaceM);
            // The side inset applies to the preview when the panels are stacked, since it then
            // lies beneath the close button's corner. The text panel needs none, as its title
            // leaves room by itself.
            d.itemSettings =
            [
                new DuoPanelItemSettings { RectTransform = previewPanel.Transform, StackedSideInset = KPreviewSideInset },
                new DuoPanelItemSettings { RectTransform = textPanel.Transform },
            ];
        });

        // Both preview shapes fill the same panel, and only one may be active at a time. Square is
        // the starting choice until Init picks by the book's thumbnail type.
        var (squareFrame, squareImage) = BuildPreview(previewPanel, "SquarePreview", 1f);
        var (portraitFrame, portraitImage) = BuildPreview(previewPanel, "PortraitPreview", LibraryCardTemplates.KPortraitAspect);
        portraitFrame.SetActive(false);

        var titleObject = UiBuild.AddTopStrip(textPanel, "Title", 72, 0, 0);
        // Makes the title 96 narrower than the panel and moves it 48 left. About a centred pivot
        // this keeps the left edge in place and frees 96 on the right, where the close button
        // sits.
        titleObject.Transform.SizeDelta = new Vector2(-96, 72);
        titleObject.Transform.AnchoredPosition = new Vector2(-48, 0);
        var title = UiBuild.AddText(titleObject, "", 40, FontStyle.Bold, TextAnchor.MiddleLeft, Theme.Theme.Ink);
        // A long title shrinks from 40 down to 24 before it is cut with an ellipsis.
        title.AutoSize = true;
        title.MinFontSize = 24;
        title.Overflow = TextOverflow.Ellipsis;

        // The 72-high title plus a gap of 12 gives the offset of 84, and the 56-high strip ends at
        // 140. A change to either height means moving this offset and the page area's top inset
        // too.
        var pages = UiBuild.AddTopStrip(textPanel, "PageButtons", 56, 0, 84);
        var descriptionButton = PageButton(pages, "DescriptionButton", KAboutTheBook, new Vector2(0, 0), new Vector2(0.5f, 1));
        var infoButton = PageButton(pages, "InfoButton", KForGrownUps, new Vector2(0.5f, 0), new Vector2(1, 1));

        var pageArea = new GameObject("Page", textPanel);
        // The top inset of 156 leaves 16 below the page buttons, and the bottom inset is the
        // action row's height plus a gap, so the page never runs under either.
        pageArea.Transform.Stretch(0, 156, 0, KBigButtonHeight + Theme.Theme.KSpaceM);
        // The page does not scroll, so the mask cuts off whatever runs past its edges. The
        // description first shrinks from 30 to 18 and then ends in an ellipsis, but info entries
        // are simply clipped.
        pageArea.AddComponent<RectMask>();
        var descriptionObject = new GameObject("DescriptionPanel", pageArea);
        descriptionObject.Transform.Stretch(Theme.Theme.KSpaceXs, Theme.Theme.KSpaceXs, Theme.Theme.KSpaceXs, 0);
        var description = UiBuild.AddText(descriptionObject, "", 30, FontStyle.Regular, TextAnchor.UpperLeft, Theme.Theme.Ink);
        description.AutoSize = true;
        description.MinFontSize = 18;
        description.Overflow = TextOverflow.Ellipsis;
        var infoPanel = new GameObject("InfoPanel", pageArea);
        infoPanel.Transform.Stretch(Theme.Theme.KSpaceXs, Theme.Theme.KSpaceXs, Theme.Theme.KSpaceXs, 0);
        infoPanel.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.ChildControlWidth = true;
            v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            v.Spacing = Theme.Theme.KSpaceS;
        });
        // Hidden from the start so the two pages, which share the same area, do not show over each
        // other.
        infoPanel.SetActive(false);

        var actions = new GameObject("Actions", textPanel);
        actions.Transform.AnchorMin = new Vector2(0, 1);
        actions.Transform.AnchorMax = new Vector2(1, 1);
        // With anchors and pivot all at the bottom edge and no offset, the row rests on the foot
        // of the text panel. A width delta of 0 keeps it as wide as the panel.
        actions.Transform.Pivot = new Vector2(0.5f, 1);
        actions.Transform.SizeDelta = new Vector2(0, KBigButtonHeight);
        actions.Transform.AnchoredPosition = Vector2.Zero;
        // The heart asks for a fixed width and the big buttons for equal flexible shares, so Read
        // and Listen divide what is left. With a row of 700 and gaps of, say, 20, that is (700 -
        // 96 - 40) / 2 = 282 each.
        actions.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.ChildControlWidth = true;
            h.ChildControlHeight = true;
            h.ChildForceExpandHeight = true;
            h.Spacing = Theme.Theme.KSpaceM;
        });
        var (favButton, favIcon) = BuildHeart(actions);
        var readHolder = BigButton(actions, "ReadButton", KRead, IconShape.OpenBook, Theme.Theme.Accent);
        var listenHolder = BigButton(actions, "ListenButton", KListen, IconShape.Play, Theme.Theme.LevelColours[2]);

        // The close button belongs to the card and not to the body, so the two-panel layout does
        // not arrange it.
        var closeButton = BuildClose(card);

        // The display is added last because it takes references to everything built above. It
        // skips controls that are null, so an assignment forgotten here shows up as an empty text
        // or a dead button and not as an error.
        return root.AddComponent<BookSummaryDisplay>(p =>
        {
            p.PopUpAnimator = animator;
            p.title = title;
            p.description = description;
            p.FavButton = favButton;
            p.FavIcon = favIcon;
            p.closeButton = closeButton;
            p.ReadButtonHolder = readHolder;
            p.ListenButtonHolder = listenHolder;
            p.SquareImageParent = squareFrame;
            p.PortraitImageParent = portraitFrame;
            p.SquarePreviewImage = squareImage;
            p.PortraitPreviewImage = portraitImage;
            p.DescriptionButton = descriptionButton;
            p.InfoButton = infoButton;
            p.DescriptionPanel = descriptionObject;
            p.InfoPanel = infoPanel;
            p.activeColour = new ColourTypeReference { colour = Theme.Theme.Accent };
            // Matches the colour PageButton gives its face, so an unselected button looks the same
            // before and after the display recolours it.
            p.inactiveColour = new ColourTypeReference { colour = Theme.Theme.SurfaceSunken };
            p.infoSectionTemplate = InfoEntry;
        });
    }

    private static (GameObject Frame, Image Image) BuildPreview(GameObject panel, string name, float aspect)
    {
        var frame = new GameObject(name, panel);
        frame.Transform.Stretch();
        // The frame keeps its shape inside whatever space the panel has: with an aspect of 1, a
        // panel of 300 by 500 gives a frame of 300 by 300.
        frame.AddComponent<RatioFitter>(f =>
        {
            f.RatioFitMode = RatioFitMode.FitInParent;
            f.AspectRatio = aspect;
        });
        UiBuild.AddRoundedFace(frame, Theme.Theme.SurfaceSunken, Theme.Theme.KCornerRadius, Theme.Theme.Shadow, new Vector2(0, 4), 12).RaycastTarget = false;
        var imageObject = new GameObject("Image", frame);
        imageObject.Transform.Stretch();
        var image = imageObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.CornerRadius = Theme.Theme.KCornerRadius;
            i.RaycastTarget = false;
            // The image starts disabled, so at first only the frame's plain face shows and not an
            // empty picture.
            i.Enabled = false;
        });
        return (frame, image);
    }

    private static Button PageButton(GameObject row, string name, string text, Vector2 anchorMin, Vector2 anchorMax)
    {
        var obj = UiBuild.AddSpan(row, name, anchorMin, anchorMax);
        // Each button is a little narrower than its half of the row, which leaves a gap between
        // the two.
        obj.Transform.SizeDelta = new Vector2(-Theme.Theme.KSpaceXs, 0);
        var face = obj.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.SurfaceSunken;
            // Half the strip's height of 56, which rounds the ends into a pill.
            i.CornerRadius = 28;
        });
        var label = new GameObject("Text", obj);
        label.Transform.Stretch();
        UiBuild.AddText(label, text, Theme.Theme.KSmallSize + 2, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.Ink).WordWrap = false;
        return obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.96f;
            // The face's colour tells which page is open and is set by the display, so the button
            // must not tint it as well. The pressed scale still gives feedback.
            b.Transition = false;
        });
    }

    private static (Button Button, Icon Icon) BuildHeart(GameObject actions)
    {
        var obj = new GameObject("FavouriteButton", actions);
        // Equal minimum and preferred widths with no flexible share keep the heart at 96 wide. In
        // a row 96 high, the corner radius of 48 then makes it a circle.
        obj.AddComponent<LayoutElement>(e =>
        {
            e.MinWidth = KBigButtonHeight;
            e.PreferredWidth = KBigButtonHeight;
            e.FlexibleWidth = 0;
        });
        var face = UiBuild.AddRoundedFace(obj, Theme.Theme.Surface, KBigButtonHeight / 2, Theme.Theme.Shadow, new Vector2(0, 4), 10);
        var iconObject = new GameObject("Heart", obj);
        // The insets leave 56 by 56 of the 96 square; 22 above and 18 below set the heart 2 lower
        // than the centre.
        iconObject.Transform.Stretch(20, 22, 20, 18);
        var icon = iconObject.AddComponent<Icon>(i =>
        {
            i.Shape = IconShape.HeartOutline;
            i.Color = Theme.Theme.LevelColours[0];
        });
        var button = obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.92f;
        });
        // The icon is returned along with the button because the display swaps its shape between
        // outline and filled.
        return (button, icon);
    }

    /// <summary>A big pill button that shares the row with the heart; its holder is what shows or hides.</summary>
    private static GameObject BigButton(GameObject actions, string name, string text, IconShape shape, Color colour)
    {
        var holder = new GameObject(name, actions);
        holder.AddComponent<LayoutElement>(e => e.FlexibleWidth = 1);
        var face = UiBuild.AddRoundedFace(holder, colour, KBigButtonHeight / 2, Theme.Theme.Shadow, new Vector2(0, 5), 12);
        var iconObject = new GameObject("Icon", holder);
        // The icon covers 20 to 60 from the left edge, and the caption's left inset of 64 starts
        // just past it. Enlarging or moving the icon means raising that inset.
        iconObject.Transform.Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(20, 0), new Vector2(0, 0.5f));
        iconObject.AddComponent<Icon>(i =>
        {
            i.Shape = shape;
            i.Color = Color.White;
        });
        var label = new GameObject("Text", holder);
        label.Transform.Stretch(64, 0, 12, 0);
        var caption = UiBuild.AddText(label, text, Theme.Theme.KHeadingSize, FontStyle.Bold, TextAnchor.MiddleCenter, Color.White);
        caption.WordWrap = false;
        // The caption stays on one line, so when both buttons share a narrow row it shrinks, down
        // to 20, in place of wrapping.
        caption.AutoSize = true;
        caption.MinFontSize = 20;
        // The button sits on the holder itself. The display is given only the holder and searches
        // it for the button, so the button has to stay on or under it.
        holder.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.95f;
        });
        return holder;
    }

    private static Button BuildClose(GameObject card)
    {
        var obj = new GameObject("CloseButton", card);
        // Lies KSpaceS in from the card's top and right edges, while the body starts KSpaceM in.
        // KPreviewSideInset is worked out from this placement and size, so a change here has to be
        // carried over there.
        obj.Transform.Place(new Vector2(1, 0), new Vector2(Theme.Theme.KTapTarget, Theme.Theme.KTapTarget), new Vector2(-Theme.Theme.KSpaceS, Theme.Theme.KSpaceS), new Vector2(1, 0));
        var face = obj.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.SurfaceSunken;
            i.CornerRadius = Theme.Theme.KTapTarget / 2;
        });
        var icon = new GameObject("Icon", obj);
        // Only the cross is inset; the face behind it keeps the full KTapTarget size, so the area
        // to tap stays larger than the drawing.
        icon.Transform.Stretch(18, 18, 18, 18);
        icon.AddComponent<Icon>(i =>
        {
            i.Shape = IconShape.Close;
            i.Color = Theme.Theme.InkSoft;
        });
        return obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.92f;
        });
    }
}
