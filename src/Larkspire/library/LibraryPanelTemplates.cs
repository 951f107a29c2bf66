/*
 * Declares how a library panel is made, as templates whose callbacks build objects only when a
 * template is instantiated under a parent. Each panel template calls BuildPanel for an invisible
 * root with its BookPanel and animator, then BuildSection for each group of books, and adds a
 * section component to panel.Sections in the order the sections are built. BuildSection leaves its
 * labels empty, so each caller fills them or hands them to its section component. All panels share
 * the one Motion controller, while every instance gets its own Animator, and the panel comes back
 * typed as Component.
 */
using System.Numerics;
using Larkspire.Catalogue;
using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.UI;

namespace Larkspire.Library;

/// <summary>
/// The three panels of the library: the selected level split by sub-level (with the books a grown-up has put
/// away at the end), the books being read and those finished, and the favourites. Each slides in from the
/// right and out to the left.
/// </summary>
public static class LibraryPanelTemplates
{
    public const string KNoFavourites = "No favourites yet — tap the heart at the end of a book";
    public const string KNothingReading = "Books you start will wait for you here.";
    public const string KNothingFinished = "Books you finish will show up here.";
    public const string KSomeHidden = "A grown-up has put some books here away.";
    public const string KReadingNow = "Reading now";
    public const string KFinished = "Finished";
    public const string KPutAway = "Put away by a grown-up";
    public const string KViewMore = "More";
    public const string KViewLess = "Less";

    /// <summary>
    /// Both counts go into every section's grid in BuildSection. Fewer cards per row make each card
    /// wider, and taller too, since the height there follows the width.
    /// </summary>
    public const int KLandscapeCardsPerRow = 5;
    public const int KPortraitCardsPerRow = 3;

    /// <summary>
    /// Distance of the slide: a panel enters from +KSlide, rests at 0 and leaves towards -KSlide.
    /// </summary>
    private const float KSlide = 80;

    /// <summary>
    /// Writes the animated opacity to the CanvasGroup on the animator's own object, which
    /// BuildPanel adds to the same root; without a group the value is dropped. Alpha and Slide must
    /// stay declared above Motion: static fields are initialised in textual order, and Motion's
    /// initialiser would otherwise read them as null.
    /// </summary>
    private static readonly AnimatorChannel<float> Alpha = AnimatorChannels.Float("PanelAlpha", (a, v) =>
    {
        if (a.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = v;
        }
    });

    /// <summary>
    /// Replaces only X and reads Y back on each write, so the slide leaves the panel's vertical
    /// position as it finds it.
    /// </summary>
    private static readonly AnimatorChannel<float> Slide = AnimatorChannels.Float("PanelSlide", (a, v) =>
        a.Transform.AnchoredPosition = new Vector2(v, a.Transform.AnchoredPosition.Y));

    /// <summary>
    /// Waiting holds the panel transparent and 80 to the side until a trigger comes. Halfway
    /// through MovingIn, at 0.15 s, the cubic ease-out has covered 87.5% of the way, so alpha is
    /// 0.875 and the offset 10. MovingOut may start from Waiting, MovingIn or In, so a panel can be
    /// dismissed before it has fully arrived. No transition leaves Out, so firing KMoveIn there
    /// does not bring the panel back.
    /// </summary>
    private static readonly AnimatorController Motion = new AnimatorControllerBuilder("BookPanel")
        .Trigger(BookPanel.KMoveIn)
        .Trigger(BookPanel.KMoveOut)
        .State("Waiting", s => s.Set(Alpha, 0f).Set(Slide, KSlide))
        .State("MovingIn", 0.3f, s => s.Track(Alpha, 0f, 1f, Easing.OutCubic).Track(Slide, KSlide, 0f, Easing.OutCubic))
        .State("In", s => s.Set(Alpha, 1f).Set(Slide, 0f))
        .State("MovingOut", 0.25f, s => s.Track(Alpha, 1f, 0f, Easing.InCubic).Track(Slide, 0f, -KSlide, Easing.InCubic))
        .State("Out", s => s.Set(Alpha, 0f))
        .DefaultState("Waiting")
        .Transition("Waiting", "MovingIn", t => t.WhenTriggered(BookPanel.KMoveIn))
        .Transition("MovingIn", "In", t => t.AtEnd())
        .Transition("Waiting", "MovingOut", t => t.WhenTriggered(BookPanel.KMoveOut))
        .Transition("MovingIn", "MovingOut", t => t.WhenTriggered(BookPanel.KMoveOut))
        .Transition("In", "MovingOut", t => t.WhenTriggered(BookPanel.KMoveOut))
        .Transition("MovingOut", "Out", t => t.AtEnd())
        .Build();

    /// <summary>
    /// Walks the SubLevel enum, so a new value gets a section without a change here, placed by its
    /// numeric value because GetValues returns values in that order.
    /// </summary>
    public static readonly Template<Component> Library = new(parent =>
    {
        var (root, panel) = BuildPanel(parent, "LibraryPanel", "", KSomeHidden);
        foreach (var level in Enum.GetValues<SubLevel>())
        {
            // The heading is still blank here; it goes to the section as its title, together with
            // the level it stands for, and no words are set in this loop.
            var (section, heading, message, grid) = BuildSection(root, $"Sublevel{level}");
            panel.Sections.Add(section.AddComponent<SublevelSection>(s =>
            {
                s.subLevel = level;
                s.title = heading;
                s.emptyMessage = message;
                s.Content = grid.GameObject;
                s.BookGrid = grid;
            }));
        }

        // Built after the loop so that it comes last, both in panel.Sections and under the root.
        // Its message label is discarded because this section is given none; the label stays
        // hidden, as BuildSection left it.
        var (blocked, blockedHeading, _, blockedGrid) = BuildSection(root, "PutAway");
        blockedHeading.Text = KPutAway;
        panel.Sections.Add(blocked.AddComponent<GloballyBlockedBooksSection>(s =>
        {
            s.Content = blockedGrid.GameObject;
            s.BookGrid = blockedGrid;
            s.GloballyLockedKS1BookCardTemplate = LibraryCardTemplates.LockedSquare;
            s.GloballyLockedKS2BookCardTemplate = LibraryCardTemplates.LockedPortrait;
        }));
        // Hidden from the start, heading included, so the panel opens without it until other code
        // activates the section.
        blocked.SetActive(false);
        return panel;
    });

    /// <summary>
    /// Passes empty texts for both panel-wide messages because each of the two sections carries its
    /// own, so one can be empty while the other has books.
    /// </summary>
    public static readonly Template<Component> Progress = new(parent =>
    {
        var (root, panel) = BuildPanel(parent, "ProgressPanel", "", "", progressCards: true);
        AddProgressSection(root, panel, ProgressTypes.Progress, KReadingNow, KNothingReading);
        AddProgressSection(root, panel, ProgressTypes.Completed, KFinished, KNothingFinished);
        return panel;
    });

    /// <summary>
    /// The words for an empty list are given to the panel as noBooksFoundMessage; the section's own
    /// message label starts blank.
    /// </summary>
    public static readonly Template<Component> Favourites = new(parent =>
    {
        var (root, panel) = BuildPanel(parent, "FavouritesPanel", KNoFavourites, "");
        var (section, heading, message, grid) = BuildSection(root, "Favourites");
        // The only section needs no heading to tell it from others. Deactivating the object,
        // rather than leaving the text blank, also drops its preferred height of 52 from the
        // layout.
        heading.GameObject.SetActive(false);
        panel.Sections.Add(section.AddComponent<DefaultSection>(s =>
        {
            s.emptyMessage = message;
            s.Content = grid.GameObject;
            s.BookGrid = grid;
        }));
        return panel;
    });

    /// <summary>
    /// Makes the root and everything the panels have in common. An empty message string means the
    /// caller has no text for that case, and progressCards swaps both card templates together so
    /// that square and portrait books keep the same style.
    /// </summary>
    private static (GameObject Root, BookPanel Panel) BuildPanel(GameObject? parent, string name, string noBooks, string allDisabled, bool progressCards = false)
    {
        // A panel cannot stand on its own: a null parent throws before anything is created. The
        // strip's height of 0 is only a start, as the ContentSizeFitter below sets it from the
        // sections.
        var root = UiBuild.AddTopStrip(parent ?? throw new ArgumentNullException(nameof(parent)), name, 0);
        // Starts invisible and closed to input, which matches the Waiting state. Motion drives
        // only alpha and position, so the two input flags have to be switched on by other code
        // once the panel is shown.
        root.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0;
            g.BlocksRaycasts = false;
            g.Interactable = false;
        });
        root.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.ChildControlWidth = true;
            v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            v.Spacing = Theme.Theme.KSpaceS;
            v.Padding = new RectOffset(Theme.Theme.KSpaceL, Theme.Theme.KSpaceL, Theme.Theme.KSpaceS, Theme.Theme.KSpaceXl);
        });
        root.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        // Created before the BookPanel because the panel keeps a reference to it for firing the
        // move triggers.
        var animator = root.AddComponent<Animator>(a => a.Controller = Motion);
        var panel = root.AddComponent<BookPanel>(p =>
        {
            p.KS1BookCardTemplate = progressCards ? LibraryCardTemplates.ProgressSquare : LibraryCardTemplates.Square;
            p.KS2BookCardTemplate = progressCards ? LibraryCardTemplates.ProgressPortrait : LibraryCardTemplates.Portrait;
            p.noBooksFoundMessage = noBooks;
            p.allBooksDisabledMessage = allDisabled;
            p.PanelAnimator = animator;
        });
        return (root, panel);
    }

    /// <summary>
    /// Adds one reading-state section. The type also names the section's object, so renaming a
    /// ProgressTypes member changes that name too.
    /// </summary>
    private static void AddProgressSection(GameObject root, BookPanel panel, ProgressTypes type, string title, string empty)
    {
        var (section, heading, message, grid) = BuildSection(root, type.ToString());
        heading.Text = title;
        // The words are set here because the section receives the message as a plain GameObject,
        // to show or hide, and not as a Label.
        message.Text = empty;
        panel.Sections.Add(section.AddComponent<ProgressSection>(s =>
        {
            s.ProgressType = type;
            s.MessageText = message.GameObject;
            s.Content = grid.GameObject;
            s.BookGrid = grid;
            // These calls only wrap a callback; no toggle cell exists until the section
            // instantiates the template.
            s.ViewMoreTemplate = ToggleTemplate(KViewMore, IconShape.ChevronDown);
            s.ViewLessTemplate = ToggleTemplate(KViewLess, IconShape.ChevronUp);
        }));
    }

    /// <summary>
    /// Stacks heading, message and grid in that order, which is also their order on screen under
    /// the vertical layout. The parts are returned separately so that each caller can wire them to
    /// its own kind of section.
    /// </summary>
    private static (GameObject Section, Label Heading, Label Message, GridFlex Grid) BuildSection(GameObject root, string name)
    {
        var section = new GameObject(name, root);
        section.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.ChildControlWidth = true;
            v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            v.Spacing = Theme.Theme.KSpaceXs;
        });

        var headingObject = new GameObject("Heading", section);
        headingObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 52);
        var heading = UiBuild.AddText(headingObject, "", Theme.Theme.KHeadingSize, FontStyle.Bold, TextAnchor.MiddleLeft, Theme.Theme.InkSoft);

        var messageObject = new GameObject("Message", section);
        messageObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 72);
        var message = UiBuild.AddText(messageObject, "", Theme.Theme.KBodySize, FontStyle.Regular, TextAnchor.MiddleLeft, Theme.Theme.InkSoft);
        // Hidden by default so that a section with books leaves no gap of 72 between heading and
        // grid.
        messageObject.SetActive(false);

        var gridObject = new GameObject("Books", section);
        var grid = gridObject.AddComponent<GridFlex>(g =>
        {
            g.Spacing = new Vector2(Theme.Theme.KSpaceM, Theme.Theme.KSpaceM);
            g.Padding = new RectOffset(0, 0, Theme.Theme.KSpaceXs, Theme.Theme.KSpaceS);
            g.Landscape = new FlexOrientationSettings { ItemsPerRow = KLandscapeCardsPerRow, HeightBehaviour = GridFlex.FlexBehaviour.WidthControlsHeight };
            g.Portrait = new FlexOrientationSettings { ItemsPerRow = KPortraitCardsPerRow, HeightBehaviour = GridFlex.FlexBehaviour.WidthControlsHeight };
        });
        return (section, heading, message, grid);
    }

    /// <summary>
    /// Makes a grid cell holding a round button. The cell is the object returned and the button is
    /// its child, so the grid can size the cell while the button stays 160 by 160 at its centre.
    /// </summary>
    private static Template<GameObject> ToggleTemplate(string text, IconShape shape) => new(parent =>
    {
        var cell = new GameObject($"View{text}", parent);
        var buttonObject = new GameObject("Button", cell);
        buttonObject.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(160, 160), pivot: new Vector2(0.5f, 0.5f));
        // The radius of 80 is half the button's 160, which turns the rounded face into a circle;
        // change both together.
        var face = UiBuild.AddRoundedFace(buttonObject, Theme.Theme.Surface, 80, Theme.Theme.Shadow, new Vector2(0, 4), 12);
        buttonObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.94f;
        });
        var icon = new GameObject("Icon", buttonObject);
        // Measured along the button's 160 from this edge, the icon takes 22 to 86 and the label
        // below takes 92 to 136, so 6 lies between them.
        icon.Transform.Place(new Vector2(0.5f, 0), new Vector2(64, 64), new Vector2(0, 22), new Vector2(0.5f, 0));
        icon.AddComponent<Icon>(i =>
        {
            i.Shape = shape;
            i.Color = Theme.Theme.Accent;
        });
        var label = new GameObject("Text", buttonObject);
        label.Transform.Place(new Vector2(0.5f, 1), new Vector2(140, 44), new Vector2(0, -24), new Vector2(0.5f, 1));
        UiBuild.AddText(label, text, Theme.Theme.KBodySize, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.Ink);
        return cell;
    });
}
