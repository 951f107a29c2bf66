/*
 * Builds, in code, the object trees of the page views and of the contents page's rows. PageFactory
 * fetches the list from All once and picks from it, and a builder runs only when a view is
 * instantiated. Each page builder calls BuildFrame for a hidden root, panel and positioner, adds
 * its own content, calls AddSpine, and last puts the page component on the root with references to
 * those parts. The order matters because later children lie over earlier ones.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.UI;

namespace Larkspire.Reading;

/// <summary>
/// The page view templates that ship with the app, in the order <see cref="PageFactory"/> tries them, and the
/// chapter row of the contents page. Every view is built hidden, so the spread on screen stays until the next
/// one is complete; its white page shows once the view is drawn.
/// </summary>
public static class PageViewTemplates
{
    public const string KContentsHeading = "Contents";

    /// <summary>
    /// Holds a builder, not a row: each instantiation runs BuildChapterRow anew. BuildContents
    /// hands it to the contents page.
    /// </summary>
    public static readonly Template<ChapterRow> ChapterRowTemplate = new(BuildChapterRow);

    /// <summary>
    /// List order settles ties, since PageFactory takes the first template whose book type and page
    /// type both match. Each Of call makes a detached page at once to answer those two questions,
    /// while its builder waits for Instantiate.
    /// </summary>
    public static IReadOnlyList<PageTemplate> All() =>
    [
        PageTemplate.Of(parent => BuildPlain(parent)),
        PageTemplate.Of(parent => BuildPicture<PicturePage>(parent, "PicturePage", ReadingTheme.Page)),
        PageTemplate.Of(parent => BuildPicture<NovelPage>(parent, "NovelPage", ReadingTheme.NovelPaper)),
        PageTemplate.Of(parent => BuildContents(parent)),
    ];

    /// <summary>
    /// The frame every page shares: a root that keeps the page's shape inside its slot, a white panel with a
    /// soft shadow, and the spine shade on top (add the page's own content between them).
    /// </summary>
    public static (GameObject Root, Image WhitePanel, PagePositioner Positioner) BuildFrame(GameObject? parent, string name, Color paper, bool panelShown)
    {
        var root = new GameObject(name, parent);
        // Hidden before any component is added, so nothing half built shows while the callers go
        // on adding content.
        root.SetActive(false);
        var fitter = root.AddComponent<RatioFitter>(f => f.RatioFitMode = RatioFitMode.FitInParent);

        var panelObject = new GameObject("WhitePanel", root);
        panelObject.Transform.Stretch();
        panelObject.AddComponent<Shadow>(s =>
        {
            s.Color = ReadingTheme.PageShadow;
            s.Offset = new Vector2(0, 6);
            s.Softness = 16;
        });
        var panel = panelObject.AddComponent<Image>(i => i.Color = paper);
        panelObject.SetActive(panelShown);

        // The positioner passes the aspect ratio on to the fitter. Its Spine is null until
        // AddSpine runs, and a pivot set before then leaves the shade's side unchanged.
        var positioner = root.AddComponent<PagePositioner>(p => p.Fitter = fitter);
        return (root, panel, positioner);
    }

    /// <summary>Adds the spine shade; call it last so it lies over the page's content.</summary>
    public static void AddSpine(GameObject root, PagePositioner positioner)
    {
        var spineObject = new GameObject("Spine", root);
        spineObject.Transform.Stretch();
        // This link lets the positioner's Pivot choose the side: a pivot x of 1 gives Right, 0
        // gives Left, and 0.5 gives None, which draws nothing.
        positioner.Spine = spineObject.AddComponent<SpineShade>(s => s.Color = ReadingTheme.Spine);
    }

    private static BasePage BuildPlain(GameObject? parent)
    {
        var (root, panel, positioner) = BuildFrame(parent, "BasePage", ReadingTheme.Page, panelShown: false);
        AddSpine(root, positioner);
        return root.AddComponent<BasePage>(p => p.whitePanel = panel);
    }

    private static T BuildPicture<T>(GameObject? parent, string name, Color paper)
        where T : PicturePage, new()
    {
        var (root, panel, positioner) = BuildFrame(parent, name, paper, panelShown: false);
        var pictureObject = new GameObject("Picture", root);
        pictureObject.Transform.Stretch();
        var picture = pictureObject.AddComponent<Image>(i => i.RaycastTarget = false);
        // Stays off until DrawPageImage has a sprite for it, so a page without a loaded picture
        // shows no empty image.
        pictureObject.SetActive(false);
        AddSpine(root, positioner);
        return root.AddComponent<T>(p =>
        {
            p.whitePanel = panel;
            p.backgroundImageTarget = picture;
        });
    }

    private static ContentsPage BuildContents(GameObject? parent)
    {
        var (root, panel, positioner) = BuildFrame(parent, "ContentsPage", ReadingTheme.Page, panelShown: false);
        var scaled = new GameObject("Scaled", root);
        // Everything under Scaled is laid out 380 units wide and then scaled: on a page 570 wide
        // the scale is 1.5, so fixed sizes such as the heading's 64 grow with the page.
        scaled.AddComponent<PageContentScaler>(c => c.ReferenceWidth = 380);
        var content = UiBuild.AddSpan(scaled, "Content", new Vector2(0.07f, 0.07f), new Vector2(0.93f, 0.94f));

        var heading = UiBuild.AddTopStrip(content, "Heading", 64);
        UiBuild.AddText(heading, KContentsHeading, Theme.Theme.KHeadingSize, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.Ink);

        var rows = new GameObject("Rows", content);
        // Starts 84 below the content's top, which clears the 64 high heading by 20.
        rows.Transform.Stretch(0, 84, 0, 0);
        rows.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = Theme.Theme.KSpaceS;
            g.ChildControlWidth = true;
            // The group sets widths, so the 400 a row is built with gives way to the holder's
            // width, while each row keeps its own height.
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
        });
        AddSpine(root, positioner);
        return root.AddComponent<ContentsPage>(p =>
        {
            p.whitePanel = panel;
            p.RowTemplate = ChapterRowTemplate;
            p.RowHolder = rows;
        });
    }

    private static ChapterRow BuildChapterRow(GameObject? parent)
    {
        var row = new GameObject("ChapterRow", parent);
        row.Transform.SizeDelta = new Vector2(400, ReadingTheme.KChapterRowHeight);
        row.AddComponent<LayoutElement>(e =>
        {
            e.PreferredHeight = ReadingTheme.KChapterRowHeight;
            e.MinHeight = ReadingTheme.KChapterRowHeight;
        });
        var face = row.AddComponent<Image>(i =>
        {
            i.Color = ReadingTheme.ChapterRowFace;
            i.CornerRadius = Theme.Theme.KCornerRadius * 0.7f;
        });
        var button = row.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.97f;
        });

        // Anchors are fractions of the row with y running downwards: in a row 76 high the number
        // takes about 6 to 35, and the title and page number share the band from about 33 to 71.
        var number = AddRowLabel(row, "ChapterNumber", new Vector2(0, 0.08f), new Vector2(1, 0.46f), 19, Theme.Theme.InkSoft, TextAnchor.MiddleLeft);
        number.Transform.SizeDelta = new Vector2(-2 * Theme.Theme.KSpaceS, 0);

        var titleArea = new GameObject("TitleArea", row);
        titleArea.Transform.AnchorMin = new Vector2(0, 0.44f);
        titleArea.Transform.AnchorMax = new Vector2(1, 0.94f);
        titleArea.Transform.Pivot = new Vector2(0, 0.5f);
        // With the pivot on the left edge, the area starts KSpaceS in and ends 56 short of the
        // row's right edge, where the page number stands.
        titleArea.Transform.SizeDelta = new Vector2(-(Theme.Theme.KSpaceS + 56), 0);
        titleArea.Transform.AnchoredPosition = new Vector2(Theme.Theme.KSpaceS, 0);
        // The title does not wrap, so the mask cuts a long one off at the area's edge.
        titleArea.AddComponent<RectMask>();
        var title = AddRowLabel(titleArea, "ChapterTitle", Vector2.Zero, Vector2.One, 22, Theme.Theme.Ink, TextAnchor.MiddleLeft);
        title.WordWrap = false;
        title.RichText = false;

        var page = AddRowLabel(row, "PageNumber", new Vector2(1, 0.44f), new Vector2(1, 0.94f), 22, Theme.Theme.Ink, TextAnchor.MiddleRight);
        page.FontStyle = FontStyle.Bold;
        page.Transform.Pivot = new Vector2(1, 0.5f);
        page.Transform.SizeDelta = new Vector2(44, 0);
        page.Transform.AnchoredPosition = new Vector2(-Theme.Theme.KSpaceS, 0);

        return row.AddComponent<ChapterRow>(r =>
        {
            r.chapterNumberTM = number;
            r.chapterTitleTM = title;
            r.pageNumberTM = page;
            r.RowButton = button;
        });
    }

    private static Label AddRowLabel(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, float size, Color colour, TextAnchor alignment) =>
        UiBuild.AddText(UiBuild.AddSpan(parent, name, anchorMin, anchorMax), "", size, FontStyle.Regular, alignment, colour);
}
