/*
 * Assembles the wizard's object tree in code and connects it to NewProfile. CreateTemplate builds
 * the header, the five slides and the corner buttons, then fills the wizard's fields and
 * subscribes its methods to the slides' events. Slide, Grid and NavButton hold the shared layout,
 * while BuildTile is wrapped in a template that the level, colour and picture slides use for their
 * choices. The order of the slides matters, because NewProfile and the progress dots address them
 * by index.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Popups;
using Larkspire.UI;

namespace Larkspire.Profiles;

/// <summary>
/// Builds the profile wizard: a calm card with a coloured header (title and progress dots), one question per
/// slide with big choices, and round Back/Exit and Forward/Confirm buttons at the bottom corners.
/// </summary>
public static class NewProfileBuilder
{
    public const string KWelcomeHeader = "Welcome!";
    public const string KWelcomeText = "Let's make a profile for your child. It keeps their reading level, favourite books and where they stopped reading.";
    public const string KNameHeader = "What's your name?";
    public const string KLevelHeader = "Which level are you reading?";
    public const string KColourHeader = "Pick your colour";
    public const string KPictureHeader = "Pick your picture";

    private static readonly Vector2 CardSize = new(760, 640);
    private const float KHeaderHeight = 112;
    private const float KNavButton = 80;

    /// <summary>
    /// The options are fetched inside the callback, so they are read when a wizard is built and not
    /// when the template is made. The level, colour and picture slides of one wizard share the same
    /// options object.
    /// </summary>
    public static Template<NewProfile> CreateTemplate(Func<ProfileCustomisationData> options) => new(parent =>
    {
        var data = options();
        var (root, card, animator) = PopupFrame.Build(parent, "NewProfile", CardSize);

        var header = UiBuild.AddTopStrip(card, "Header", KHeaderHeight);
        var headerImage = header.AddComponent<Image>(i => i.CornerRadius = Theme.Theme.KCornerRadius);
        var titleObject = new GameObject("HeaderTitle", header);
        // The bottom inset of 40 keeps the title clear of the dots, which are 14 high and sit 16
        // above the header's lower edge, so they reach up to 30.
        titleObject.Transform.Stretch(Theme.Theme.KSpaceM, 14, Theme.Theme.KSpaceM, 40);
        var title = UiBuild.AddText(titleObject, "", Theme.Theme.KHeadingSize, FontStyle.Bold, TextAnchor.MiddleCenter, Color.White);
        // The count must equal the number of entries in SlideObjects below, since dot i stands for
        // slide i.
        var dots = BuildDots(header, 5);

        var area = new GameObject("Slides", card);
        // The insets run left, top, right, bottom. The top one clears the header; the bottom one
        // clears the navigation buttons, which stand KSpaceS above the card's edge, and leaves
        // another KSpaceS above them.
        area.Transform.Stretch(Theme.Theme.KSpaceM, KHeaderHeight + Theme.Theme.KSpaceS, Theme.Theme.KSpaceM, KNavButton + (2 * Theme.Theme.KSpaceS));
        // Wraps BuildTile so that a slide can make as many tiles as it has choices.
        var tile = new Template<ProfileSelectionIcon>(BuildTile);

        var (front, frontCircle) = BuildFront(area);
        var name = BuildName(area);
        var level = Slide<ProfileReadingLevelScreen>(area, "LevelSlide", KLevelHeader, s =>
        {
            s.profileOptions = data;
            s.TileTemplate = tile;
            s.gridContentHolder = Grid(s.GameObject, "Levels", new Vector2(148, 150), 3, new Vector2(0.5f, 0.5f));
        });
        var colour = Slide<ProfileColourScreen>(area, "ColourSlide", KColourHeader, s =>
        {
            s.profileOptions = data;
            s.TileTemplate = tile;
            s.gridContentHolder = Grid(s.GameObject, "Colours", new Vector2(112, 112), 5, new Vector2(0.5f, 0.5f));
        });
        var picture = Slide<ProfileIconSelectionScreen>(area, "PictureSlide", KPictureHeader, s =>
        {
            s.profileOptions = data;
            s.TileTemplate = tile;
            // Two grids stand one above the other on this slide, centred at 0.3 and 0.78 of its
            // height. Their cells are smaller than on the other slides so that seven columns fit
            // across the card.
            s.gridContentHolderKS1 = Grid(s.GameObject, "Younger", new Vector2(88, 96), 7, new Vector2(0.5f, 0.3f));
            s.gridContentHolderKS2 = Grid(s.GameObject, "Older", new Vector2(88, 96), 7, new Vector2(0.5f, 0.78f));
        });

        // Back and Exit share the left corner, Forward and Confirm the right.
        // ConfigureCurrentSlide shows at most one of each pair, so they never compete for a press.
        // Only the Exit and Confirm icons are kept, because NewProfile recolours those two.
        var (back, _) = NavButton(card, "BackButton", IconShape.ChevronLeft, left: true);
        var (exit, exitIcon) = NavButton(card, "ExitButton", IconShape.Cross, left: true);
        var (forward, _) = NavButton(card, "ForwardButton", IconShape.ChevronRight, left: false);
        var (confirm, confirmIcon) = NavButton(card, "ConfirmButton", IconShape.Check, left: false);

        var wizard = root.AddComponent<NewProfile>(w =>
        {
            w.PopUpAnimator = animator;
            // The welcome must stay first: NewProfile skips it by starting at index 1. A slide
            // added here needs a further dot as well.
            w.SlideObjects = [front.GameObject, name.GameObject, level.GameObject, colour.GameObject, picture.GameObject];
            w.BackButton = back;
            w.ForwardButton = forward;
            w.ExitButton = exit;
            w.ConfirmButton = confirm;
            w.HeaderTitle = title;
            w.BreadCrumb = dots;
            w.HeaderImage = headerImage;
            w.ExitImageCross = exitIcon;
            w.ConfirmImageCross = confirmIcon;
            w.FrontCircle = frontCircle;
        });

        // Subscribed only now because the handlers belong to the wizard, which is created after
        // the slides.
        name.OnNameChanged += wizard.NameEntered;
        level.OnReadingLevelChanged += wizard.ReadingLevelPicked;
        // A level's colour goes to LevelColourShown, which leaves the model alone. Sending it to
        // ColourPicked would overwrite the child's own colour.
        level.OnColourChanged += wizard.LevelColourShown;
        colour.OnColorChange += wizard.ColourPicked;
        picture.OnIconChanged += wizard.PicturePicked;
        return wizard;
    });

    /// <summary>
    /// Makes an object that fills the slide area and adds the screen to it. The header text is set
    /// before init runs, and init can already use the screen's GameObject as the parent for its
    /// content.
    /// </summary>
    private static T Slide<T>(GameObject area, string name, string headerText, Action<T> init)
        where T : Larkspire.UI.BaseScreen<MultiSlidePopup>, new()
    {
        var obj = new GameObject(name, area);
        obj.Transform.Stretch();
        return obj.AddComponent<T>(s =>
        {
            s.HeaderText = headerText;
            init(s);
        });
    }

    private static (FrontScreen Slide, GameObject Circle) BuildFront(GameObject area)
    {
        // Assigned inside the callback and returned beside the slide, so the callback has to run
        // before AddComponent returns.
        GameObject? circle = null;
        var slide = Slide<FrontScreen>(area, "FrontSlide", KWelcomeHeader, s =>
        {
            circle = new GameObject("FrontCircle", s.GameObject);
            circle.Transform.Place(new Vector2(0.5f, 0.05f), new Vector2(150, 150), pivot: new Vector2(0.5f, 0f));
            circle.AddComponent<Image>(i =>
            {
                i.Color = Theme.Theme.SurfaceSunken;
                // Half of the 150-unit side, which makes the square a circle.
                i.CornerRadius = 75;
            });
            var heart = new GameObject("Heart", circle);
            heart.Transform.Stretch(34, 34, 34, 34);
            heart.AddComponent<Icon>(i =>
            {
                i.Shape = IconShape.Heart;
                i.Color = Theme.Theme.AccentWarm;
            });
            var text = new GameObject("Text", s.GameObject);
            // The top inset of 190 starts the text below the 150-unit circle, which itself begins
            // at 5% of the slide's height.
            text.Transform.Stretch(Theme.Theme.KSpaceL, 190, Theme.Theme.KSpaceL, 10);
            UiBuild.AddText(text, KWelcomeText, Theme.Theme.KBodySize, FontStyle.Regular, TextAnchor.MiddleCenter, Theme.Theme.Ink);
        });
        return (slide, circle!);
    }

    private static ProfileNameScreen BuildName(GameObject area) => Slide<ProfileNameScreen>(area, "NameSlide", KNameHeader, s =>
    {
        // Makes a round, see-through decoration centred on its anchor. It is no raycast target, so
        // it does not catch presses meant for the name field.
        Image Bubble(string name, Vector2 anchor, float size, float alpha)
        {
            var obj = new GameObject(name, s.GameObject);
            obj.Transform.Place(anchor, new Vector2(size, size), pivot: new Vector2(0.5f, 0.5f));
            return obj.AddComponent<Image>(i =>
            {
                i.Color = Theme.Theme.Accent.MultiplyAlpha(alpha);
                i.CornerRadius = size / 2;
                i.RaycastTarget = false;
            });
        }

        s.Back1 = Bubble("Back1", new Vector2(0.12f, 0.22f), 90, 0.25f);
        s.Back2 = Bubble("Back2", new Vector2(0.88f, 0.3f), 60, 0.35f);
        s.Back3 = Bubble("Back3", new Vector2(0.8f, 0.82f), 110, 0.2f);

        var fieldObject = new GameObject("NameField", s.GameObject);
        fieldObject.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 96), pivot: new Vector2(0.5f, 0.5f));
        var face = UiBuild.AddRoundedFace(fieldObject, Theme.Theme.Surface, 24, Theme.Theme.Shadow, new Vector2(0, 4), 12);
        var textObject = new GameObject("Text", fieldObject);
        textObject.Transform.Stretch(Theme.Theme.KSpaceM, 0, Theme.Theme.KSpaceM, 0);
        var text = UiBuild.AddText(textObject, "", 44, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.Ink);
        s.NameField = fieldObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.TargetGraphic = face;
        });
    });

    /// <summary>
    /// Makes an empty grid of fixed column count, sized for two rows and centred on the anchor; the
    /// slide fills it with tiles.
    /// </summary>
    private static GameObject Grid(GameObject slide, string name, Vector2 cell, int columns, Vector2 anchor)
    {
        var obj = new GameObject(name, slide);
        // More than five columns use a fixed gap of 8 to save width; the gap between rows stays
        // KSpaceS.
        var spacing = new Vector2(columns > 5 ? 8 : Theme.Theme.KSpaceS, Theme.Theme.KSpaceS);
        // There is one gap fewer than there are columns. For the pictures, seven cells of 88 and
        // six gaps of 8 give 616 + 48 = 664, which fits the 760-unit card.
        var width = (columns * cell.X) + ((columns - 1) * spacing.X);
        obj.Transform.Place(anchor, new Vector2(width, (2 * cell.Y) + spacing.Y), pivot: new Vector2(0.5f, 0.5f));
        obj.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = cell;
            g.Spacing = spacing;
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = columns;
            g.ChildAlignment = TextAnchor.UpperCenter;
        });
        return obj;
    }

    /// <summary>
    /// Builds one choice from circles that share a centre line: a ring of 96, a white disc of 84
    /// and the picture of 80, with a label below. Each corner radius is half the size, so a change
    /// to one number needs the other changed too.
    /// </summary>
    private static ProfileSelectionIcon BuildTile(GameObject? parent)
    {
        var obj = new GameObject("Tile", parent);
        var ringObject = new GameObject("SelectionRing", obj);
        ringObject.Transform.Place(new Vector2(0.5f, 0f), new Vector2(96, 96), pivot: new Vector2(0.5f, 0f));
        var ring = ringObject.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.Accent;
            i.CornerRadius = 48;
            i.RaycastTarget = false;
        });

        // A white gap between the ring and the choice, so a ring of the choice's own colour still shows.
        var gap = new GameObject("Gap", ringObject);
        // An inset of 6 on each side leaves 96 - 12 = 84, hence the radius of 42 below. The ring
        // shows as a band 6 wide, and 2 units of white remain around the picture.
        gap.Transform.Stretch(6, 6, 6, 6);
        gap.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.CornerRadius = 42;
            i.RaycastTarget = false;
        });
        var shadowObject = new GameObject("IconShadow", obj);
        // Sits at 11 where the picture sits at 8, so 3 units of shadow show below it.
        shadowObject.Transform.Place(new Vector2(0.5f, 0f), new Vector2(80, 80), new Vector2(0, 11), new Vector2(0.5f, 0f));
        shadowObject.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.Shadow;
            i.CornerRadius = 40;
            i.RaycastTarget = false;
        });
        var iconObject = new GameObject("Icon", obj);
        // The offset of 8 is half of 96 - 80 and centres the picture in the ring.
        iconObject.Transform.Place(new Vector2(0.5f, 0f), new Vector2(80, 80), new Vector2(0, 8), new Vector2(0.5f, 0f));
        var icon = iconObject.AddComponent<Image>(i =>
        {
            i.CornerRadius = 40;
            i.PreserveAspect = true;
        });
        var labelObject = new GameObject("Contents", obj);
        // Starts at 100, which is 4 units below the 96-unit ring.
        labelObject.Transform.Place(new Vector2(0.5f, 0f), new Vector2(150, 40), new Vector2(0, 100), new Vector2(0.5f, 0f));
        var label = UiBuild.AddText(labelObject, "", Theme.Theme.KSmallSize, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.Ink);
        // A new tile starts unselected. The white gap is a child of the ring object and so goes
        // with it.
        ringObject.SetActive(false);
        return obj.AddComponent<ProfileSelectionIcon>(t =>
        {
            t.SelectionRing = ring;
            t.Icon = icon;
            t.Contents = label;
            t.IconShadow = shadowObject;
        });
    }

    private static GameObject BuildDots(GameObject header, int count)
    {
        var obj = new GameObject("BreadCrumb", header);
        // The width is the dots plus the gaps between them: five dots give 5 × 14 + 4 × 12 = 118.
        // Anchor and pivot are the bottom centre, so -16 lifts the row off the header's lower
        // edge.
        obj.Transform.Place(new Vector2(0.5f, 1f), new Vector2((count * 14) + ((count - 1) * 12), 14), new Vector2(0, -16), new Vector2(0.5f, 1f));
        obj.AddComponent<HorizontalLayoutGroup>(h => h.Spacing = 12);
        for (var i = 0; i < count; i++)
        {
            var dot = new GameObject($"Dot{i}", obj);
            dot.Transform.SizeDelta = new Vector2(14, 14);
            dot.AddComponent<Image>(d => d.CornerRadius = 7);
            // The preferred size tells the layout group to keep a dot at 14 by 14, matching the
            // radius of 7.
            dot.AddComponent<LayoutElement>(e =>
            {
                e.PreferredWidth = 14;
                e.PreferredHeight = 14;
            });
        }

        return obj;
    }

    /// <summary>
    /// Builds a round button for a bottom corner and returns its icon too, so that the caller can
    /// have it recoloured.
    /// </summary>
    private static (Button Button, Icon Icon) NavButton(GameObject card, string name, IconShape shape, bool left)
    {
        var obj = new GameObject(name, card);
        var anchor = new Vector2(left ? 0 : 1, 1);
        // The anchor serves as pivot too, so the offsets are measured from corner to corner. The
        // horizontal one changes sign with the side, and the negative vertical one moves the
        // button up; both keep it inside the card.
        obj.Transform.Place(anchor, new Vector2(KNavButton, KNavButton), new Vector2(left ? Theme.Theme.KSpaceM : -Theme.Theme.KSpaceM, -Theme.Theme.KSpaceS), anchor);
        var face = UiBuild.AddRoundedFace(obj, Theme.Theme.SurfaceSunken, KNavButton / 2, Theme.Theme.Shadow, new Vector2(0, 4), 8);
        var iconObject = new GameObject("Icon", obj);
        iconObject.Transform.Stretch(20, 20, 20, 20);
        var icon = iconObject.AddComponent<Icon>(i =>
        {
            i.Shape = shape;
            i.Color = Theme.Theme.Accent;
        });
        var button = obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.94f;
        });
        return (button, icon);
    }
}
