/*
 * Lays out the reading scene as a tree of objects, then joins the parts by passing them to
 * components and hooking up click events. Register gives Build to the scene manager under the
 * scene's name; Build makes the canvas, slots, labels and buttons first, because the components
 * added after them receive those objects in their initialisers. The two template builders work
 * later: their methods run when something instantiates the template, not while the scene is laid
 * out. BookManager must already hold the chosen book, since the title is read from it here and
 * BookScene throws on creation without one.
 */
using System.Numerics;
using Larkspire.Effects;
using Larkspire.Engine.Animation;
using Larkspire.Engine.Assets;
using Larkspire.Engine.Audio;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Popups;
using Larkspire.UI;

namespace Larkspire.Reading;

/// <summary>
/// Builds the reading scene "Book": the open book centred on a warm table, the page numbers under it, big
/// page-turn buttons at its sides (under it in portrait), the controls bar that slides down from the top, the
/// tip bar, the word taps of a book with read-along timings, and the templates of the end-of-book panel and the
/// continue-reading popup.
/// </summary>
public static class BookSceneBuilder
{
    public const string KStartAgain = "Start again";
    public const string KKeepReading = "Keep reading";
    public const string KWelcomeBack = "Welcome back!";
    public const string KContinueQuestion = "Would you like to read on from where you stopped, or start the book again?";

    /// <summary>Pictures of the favourite switch, used when the content provides them.</summary>
    public const string KFavouriteOnKey = "ui/favourite-on";
    public const string KFavouriteOffKey = "ui/favourite-off";

    /// <summary>
    /// One template can serve repeated builds of the scene because BuildContinueReading captures
    /// nothing and makes its objects afresh under the parent it is given. The favourite panel's
    /// template is made anew in each Build instead, since it captures picture references looked up
    /// at that moment.
    /// </summary>
    private static readonly Template<ContinueReading> ContinueReadingTemplate = new(BuildContinueReading);

    /// <summary>
    /// BookScene passes the same SceneNames.KBook when it unloads the scene on the way back to the
    /// library, so the two uses must stay alike.
    /// </summary>
    public static void Register(SceneManager scenes) => scenes.Register(SceneNames.KBook, Build);

    private static void Build(Scene scene)
    {
        var root = new GameObject("BookCanvas");
        root.AddComponent<Canvas>();
        UiBuild.AddBackdrop(root, "Backdrop", ReadingTheme.Backdrop);

        // Three nested objects keep separate concerns on separate transforms: the layout is given
        // BookArea, the gestures are given Book, and the ratio fitter sits on Spread. Merging two
        // of them would let one component's changes overwrite another's.
        var bookArea = new GameObject("BookArea", root);
        bookArea.Transform.Stretch();
        var book = new GameObject("Book", bookArea);
        book.Transform.Stretch();
        var spread = new GameObject("Spread", book);
        // The ratio of 2 only holds until BookScene.DisplayPages replaces it with the page ratio
        // times the number of pages displayed. Two pages of ratio 0.75, for example, give a spread
        // of 1.5.
        var spreadFitter = spread.AddComponent<RatioFitter>(f =>
        {
            f.RatioFitMode = RatioFitMode.FitInParent;
            f.AspectRatio = 2f;
        });
        // The left and right slots each take half the spread, while the middle slot overlaps both
        // at full width for a single page. BookScene.Place gives a left page pivot x 1 and a right
        // page pivot x 0, so the two meet at the line x = 0.5.
        var left = UiBuild.AddSpan(spread, "LeftSpawnPosition", new Vector2(0, 0), new Vector2(0.5f, 1));
        var middle = UiBuild.AddSpan(spread, "MiddleSpawnPosition", Vector2.Zero, Vector2.One);
        var right = UiBuild.AddSpan(spread, "RightSpawnPosition", new Vector2(0.5f, 0), new Vector2(1, 1));

        var pageText = PageLabel(root);
        var previous = PageTurnButton(root, "PreviousButton", IconShape.ChevronLeft);
        var next = PageTurnButton(root, "NextButton", IconShape.ChevronRight);
        var helpBar = BuildHelpBar(root);
        var (panel, topBarAnimator, backButton, contentsButton) = BuildControls(root);

        root.AddComponent<ReadingLayout>(l =>
        {
            l.BookArea = bookArea;
            l.PreviousButton = previous;
            l.NextButton = next;
            l.PageText = pageText;
            l.HelpBar = helpBar;
        });
        root.AddComponent<BookSceneKeys>(k =>
        {
            k.NextButton = next;
            k.PreviousButton = previous;
            k.BackButton = backButton;
        });

        // The initialiser fills these fields before BookScene.OnCreated runs, which subscribes to
        // the two page-turn buttons there and skips any that is null. The gestures and the word
        // player follow because the player needs both this instance and the gestures, and the Back
        // and Contents events below need its methods.
        var bookScene = root.AddComponent<BookScene>(s =>
        {
            s.FavouritePanelTemplate = FavouritePanelTemplate();
            s.ContinueReadingTemplate = ContinueReadingTemplate;
            s.NextButton = next;
            s.PreviousButton = previous;
            s.LeftSpawnPosition = left;
            s.MiddleSpawnPosition = middle;
            s.RightSpawnPosition = right;
            s.PageText = pageText;
            s.SpreadFitter = spreadFitter;
        });
        var gestures = root.AddComponent<BookSceneGestures>(g =>
        {
            g.Book = book;
            g.DoubleTapScaleValue = 1.8f;
            g.MinimumBookSizeScaleValue = 0.75f;
            g.MaximumBookSizeScaleValue = 3f;
            g.LerpSpeed = 0.25f;
        });
        var wordVoice = new GameObject("WordVoice", root).AddComponent<AudioSource>();
        root.AddComponent<WordTapPlayer>(t =>
        {
            t.Scene = bookScene;
            t.Gestures = gestures;
            t.voice = wordVoice;
        });
        // Handlers run in the order they are added, so the panel hears Back before the book scene
        // begins to leave.
        backButton.Clicked += panel.Back;
        backButton.Clicked += bookScene.HandleBackButtonClicked;
        contentsButton.Clicked += panel.ReturnToContents;

        // The press reaches the book once, through the panel, so a listener that takes it over replaces this one.
        panel.OnContentsReturn += bookScene.ReturnToContents;

        // The component sits on the panel, but the animator it is given belongs to the top bar:
        // the panel holds the input and only the bar moves.
        panel.GameObject.AddComponent<ReadingSceneAnimator>(a =>
        {
            a._Animator = topBarAnimator;
            a._input = panel;
        });
    }

    private static Label PageLabel(GameObject root)
    {
        var obj = new GameObject("PageText", root);
        // Y grows downwards in these layouts, so anchor y 1 is the bottom edge and the negative
        // offset lifts the label off it by the book margin.
        obj.Transform.Place(new Vector2(0.5f, 1), new Vector2(220, ReadingTheme.KPageLabelHeight), new Vector2(0, -ReadingTheme.KBookMargin), new Vector2(0.5f, 1));
        obj.AddComponent<Image>(i =>
        {
            i.Color = ReadingTheme.PageLabelFace;
            i.CornerRadius = ReadingTheme.KPageLabelHeight / 2f;
            // The label takes no taps, so a touch on it can reach whatever lies beneath.
            i.RaycastTarget = false;
        });
        return UiBuild.AddText(obj, "", ReadingTheme.KPageLabelSize, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.InkSoft);
    }

    private static Button PageTurnButton(GameObject root, string name, IconShape shape)
    {
        var button = RoundButton(root, name, ReadingTheme.KPageTurnButton, shape);
        button.GameObject.AddComponent<DisabledFade>(f => f.Button = button);
        return button;
    }

    /// <summary>
    /// Half the size as corner radius turns the square face into a circle, and the 22% inset on
    /// each side leaves the icon 56% of the width: 56 on a button of 100. The button is placed in
    /// the centre of its parent, so callers with a fixed spot call Place again; the page-turn
    /// buttons are handed to ReadingLayout instead.
    /// </summary>
    private static Button RoundButton(GameObject parent, string name, float size, IconShape shape)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), pivot: new Vector2(0.5f, 0.5f));
        var face = UiBuild.AddRoundedFace(obj, ReadingTheme.ControlFace, size / 2f, ReadingTheme.ControlShadow, new Vector2(0, 5), 14);
        var icon = new GameObject("Icon", obj);
        icon.Transform.Stretch(size * 0.22f, size * 0.22f, size * 0.22f, size * 0.22f);
        icon.AddComponent<Icon>(i =>
        {
            i.Shape = shape;
            i.Color = ReadingTheme.ControlIcon;
        });
        return obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.92f;
        });
    }

    /// <summary>
    /// Returns the holder, not the bar. The layout is given the holder while the animation moves
    /// the bar inside it, so the hidden and shown positions stay relative to wherever the holder is
    /// put.
    /// </summary>
    private static GameObject BuildHelpBar(GameObject root)
    {
        var holder = new GameObject("HelpBarHolder", root);
        holder.Transform.Place(new Vector2(0.5f, 1), new Vector2(ReadingTheme.KHelpBarWidth, ReadingTheme.KHelpBarHeight), pivot: new Vector2(0.5f, 1));
        var shown = Vector2.Zero;
        // It rises out of the gap the layout keeps above the controls under it, so even sliding it covers none of them.
        var hidden = new Vector2(0, Theme.Theme.KSpaceS);
        var bar = new GameObject("HelpBar", holder);
        bar.Transform.Stretch();
        bar.Transform.AnchoredPosition = hidden;
        // The bar starts transparent and lets taps through, at the same hidden offset that its
        // animator controller is built with. It is not deactivated, so BookScene can look up its
        // HelpBar while no tip is showing.
        bar.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0;
            g.BlocksRaycasts = false;
        });
        UiBuild.AddRoundedFace(bar, ReadingTheme.HelpBarFace, ReadingTheme.KHelpBarHeight / 2f, ReadingTheme.ControlShadow, new Vector2(0, 4), 14);
        var icon = new GameObject("Icon", bar);
        icon.Transform.Place(new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(Theme.Theme.KSpaceM, 0), new Vector2(0, 0.5f));
        icon.AddComponent<Icon>(i =>
        {
            i.Shape = IconShape.Rotate;
            i.Color = ReadingTheme.HelpBarText;
        });
        var textObject = new GameObject("HelpText", bar);
        // The left inset clears the icon: that begins at KSpaceM and is 48 wide, so 56 leaves a
        // gap of 8 before the text. Change the icon's size and this inset together.
        textObject.Transform.Stretch(Theme.Theme.KSpaceM + 56, 0, Theme.Theme.KSpaceM, 0);
        var text = UiBuild.AddText(textObject, "", ReadingTheme.KHelpTextSize, FontStyle.Bold, TextAnchor.MiddleCenter, ReadingTheme.HelpBarText);
        var animator = bar.AddComponent<Animator>(a => a.Controller = HelpBar.BuildController(hidden, shown));
        bar.AddComponent<HelpBar>(h =>
        {
            h._Animator = animator;
            h.helpText = text;
        });
        return holder;
    }

    private static (ReadingSceneControlsPanelInput Panel, Animator TopBarAnimator, Button Back, Button Contents) BuildControls(GameObject root)
    {
        var panelObject = new GameObject("ControlsPanel", root);
        panelObject.Transform.Stretch();

        var shown = Vector2.Zero;
        // Negative y is above the top edge. The bar goes up by its own height plus 16, the same
        // figure as its shadow's softness, so a bar 90 high would rest at -106.
        var hidden = new Vector2(0, -(ReadingTheme.KTopBarHeight + 16));
        var topBar = UiBuild.AddTopStrip(panelObject, "TopBar", ReadingTheme.KTopBarHeight, top: hidden.Y);
        topBar.AddComponent<Shadow>(s =>
        {
            s.Color = ReadingTheme.ControlShadow;
            s.Softness = 16;
        });
        var topBarFace = topBar.AddComponent<Image>(i => i.Color = ReadingTheme.TopBar);
        topBar.AddComponent<UIColourSetup>(s => s.UIToColour = [ThemeColours.GradientSpec(topBarFace, ThemeColours.TopBar, ThemeColours.TopBarFoot)]);
        ChildColourBand.Add(topBar, Theme.Theme.AccentWarm);

        var back = RoundButton(topBar, "BackButton", ReadingTheme.KControlButton, IconShape.Home);
        back.Transform.Place(new Vector2(0, 0.5f), new Vector2(ReadingTheme.KControlButton, ReadingTheme.KControlButton), new Vector2(Theme.Theme.KSpaceM, 0), new Vector2(0, 0.5f));
        var contents = RoundButton(topBar, "ContentsButton", ReadingTheme.KControlButton, IconShape.Contents);
        // The offset counts the margin, the Home button and one more space: with a space of 16 and
        // a button of 80 it is 112. This call replaces the centred placing done by RoundButton.
        contents.Transform.Place(new Vector2(0, 0.5f), new Vector2(ReadingTheme.KControlButton, ReadingTheme.KControlButton), new Vector2((2 * Theme.Theme.KSpaceM) + ReadingTheme.KControlButton, 0), new Vector2(0, 0.5f));

        var title = new GameObject("Title", topBar);
        // Clears both buttons and leaves one space after them. With a space of 16 and a button of
        // 80, the Contents button ends at 192 and the title starts at 208. The right side gets the
        // same inset, though it holds no buttons, to keep the title centred on the bar.
        var besideButtons = (2 * (ReadingTheme.KControlButton + Theme.Theme.KSpaceM)) + Theme.Theme.KSpaceM;
        title.Transform.Stretch(besideButtons, 0, besideButtons, 0);
        // The title is read once, while the scene is built. A missing manager or book does not
        // stop the build at this point; BookScene.OnCreated is where that is rejected.
        var titleText = UiBuild.AddText(title, BookManager.Instance?._currentbook?.title ?? "", Theme.Theme.KHeadingSize - 4, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.Ink);
        titleText.WordWrap = false;
        titleText.Overflow = TextOverflow.Ellipsis;

        // A child of the panel and not of the top bar, so it stays in reach when the bar has slid
        // away; inside the bar it would leave with it and nothing could be pressed to bring the
        // controls back.
        var toggle = RoundButton(panelObject, "ShowControlsButton", ReadingTheme.KControlButton - 8, IconShape.ChevronDown);
        toggle.Transform.Place(new Vector2(1, 0), new Vector2(ReadingTheme.KControlButton - 8, ReadingTheme.KControlButton - 8), new Vector2(-Theme.Theme.KSpaceM, 20), new Vector2(1, 0));
        // RoundButton adds an Icon under its button in every case, which is why the result is
        // taken as not null. The controller needs it to turn the chevron.
        var toggleIcon = toggle.GameObject.GetComponentInChildren<Icon>()!;

        var animator = topBar.AddComponent<Animator>(a => a.Controller = ControlsController(hidden, shown, toggleIcon));
        var panel = panelObject.AddComponent<ReadingSceneControlsPanelInput>(p => p.ContentButton = contents);
        toggle.Clicked += panel.ToggleControlsDisplay;
        return (panel, animator, back, contents);
    }

    /// <summary>
    /// A single bool drives both directions. Each state fixes the bar's position and also sets the
    /// chevron, so the arrow points the way the bar will move next. Hidden is the default state and
    /// must match the offset the bar was created with, or it would jump when the animator starts.
    /// </summary>
    private static AnimatorController ControlsController(Vector2 hidden, Vector2 shown, Icon toggleIcon) =>
        new AnimatorControllerBuilder("ReadingControls")
            .Bool(ReadingSceneAnimator.KShowControls)
            .State("Hidden", s => s.Position(hidden).Sample((_, _) => toggleIcon.Shape = IconShape.ChevronDown))
            .State("Shown", s => s.Position(shown).Sample((_, _) => toggleIcon.Shape = IconShape.ChevronUp))
            .DefaultState("Hidden")
            .Transition("Hidden", "Shown", t => t.WhenTrue(ReadingSceneAnimator.KShowControls).Blend(ReadingTheme.KSlideSeconds, Easing.OutCubic))
            .Transition("Shown", "Hidden", t => t.WhenFalse(ReadingSceneAnimator.KShowControls).Blend(ReadingTheme.KSlideSeconds, Easing.InOutCubic))
            .Build();

    /// <summary>
    /// Looks up the two pictures once per scene build and lets the template capture the results.
    /// Without an asset loader, or when the catalogue lacks a key, that picture is null and the
    /// panel is still built, with its drawn heart.
    /// </summary>
    private static Template<GameObject> FavouritePanelTemplate()
    {
        var loader = HostServices.OrNull?.GetOrNull<AssetLoader>();
        AssetReferenceSprite? Picture(string key) =>
            loader is not null && loader.Catalogue.TryGetLocation(key, out _) ? new AssetReferenceSprite(key) : null;
        var selected = Picture(KFavouriteOnKey);
        var deselected = Picture(KFavouriteOffKey);
        return new Template<GameObject>(parent => BuildFavouritePanel(parent, selected, deselected));
    }

    /// <summary>
    /// Runs when BookScene instantiates the template under the right slot, either ahead of need in
    /// OnUpdate or on demand in AddFavouritePanel. The caller deactivates the panel straight after,
    /// and DisplayPages shows it with its spread.
    /// </summary>
    private static GameObject BuildFavouritePanel(GameObject? parent, AssetReferenceSprite? selected, AssetReferenceSprite? deselected)
    {
        var (root, _, positioner) = PageViewTemplates.BuildFrame(parent, "FavouritePanel", ReadingTheme.Page, panelShown: true);
        var scaled = new GameObject("Scaled", root);
        scaled.AddComponent<PageContentScaler>();
        var button = UiBuild.AddSpan(scaled, "FavouriteButton", new Vector2(0.1f, 0.14f), new Vector2(0.9f, 0.86f));
        var face = button.AddComponent<Image>(i =>
        {
            i.Color = ReadingTheme.ChapterRowFace;
            i.CornerRadius = Theme.Theme.KCornerRadius;
        });
        button.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.96f;
        });

        var heartObject = new GameObject("Heart", button);
        // Height follows the button while width is fixed: both x anchors are 0.5, so SizeDelta
        // gives the full 170. In a button 400 high the heart runs from 32 to 232, and the text
        // below starts at 240.
        heartObject.Transform.AnchorMin = new Vector2(0.5f, 0.08f);
        heartObject.Transform.AnchorMax = new Vector2(0.5f, 0.58f);
        heartObject.Transform.SizeDelta = new Vector2(170, 0);
        var heart = heartObject.AddComponent<Icon>(i =>
        {
            i.Shape = IconShape.HeartOutline;
            i.Color = ReadingTheme.FavouriteHeartOff;
        });
        var pictureObject = new GameObject("ForegroundImage", heartObject);
        pictureObject.Transform.Stretch();
        var picture = pictureObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
            // Starts disabled because it has no sprite yet, leaving the drawn heart beneath it
            // visible. FavouriteToggleButton receives this image, the heart icon and both sprite
            // references.
            i.Enabled = false;
        });

        var textObject = UiBuild.AddSpan(button, "Text", new Vector2(0.06f, 0.6f), new Vector2(0.94f, 0.94f));
        var text = UiBuild.AddText(textObject, "", Theme.Theme.KBodySize, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.Ink);
        // Lets the text shrink to fit its box, but not below 16.
        text.AutoSize = true;
        text.MinFontSize = 16;

        button.AddComponent<FavouriteToggleButton>(f =>
        {
            f.Text = text;
            f.ForegroundImage = picture;
            f.HeartIcon = heart;
            f.SelectedSprite = selected;
            f.DeselcetedSprite = deselected;
        });
        PageViewTemplates.AddSpine(root, positioner);
        return root;
    }

    private static ContinueReading BuildContinueReading(GameObject? parent)
    {
        var (root, card, animator) = PopupFrame.Build(parent, "ContinueReading", new Vector2(680, 400));
        PopupFrame.AddLabel(card, "Title", KWelcomeBack, Theme.Theme.KHeadingSize, new Vector2(0, 0.06f), new Vector2(1, 0.28f), FontStyle.Bold);
        var question = PopupFrame.AddLabel(card, "Question", KContinueQuestion, Theme.Theme.KBodySize, new Vector2(0, 0.28f), new Vector2(1, 0.6f));
        question.Color = Theme.Theme.InkSoft;
        var buttons = UiBuild.AddSpan(card, "ReturnContinue", new Vector2(0, 0.64f), new Vector2(1, 0.94f));
        // Both buttons start out of reach along with their row. Nothing here switches it on; the
        // row is handed to ContinueReading as ReturnContinue.
        buttons.SetActive(false);
        // The anchors 0.27 and 0.73 mirror each other about the middle. In a row 680 wide they lie
        // about 313 apart, which leaves some 53 between buttons of 260; a narrower card or wider
        // buttons would eat into that gap.
        var startAgain = PopupFrame.AddButton(buttons, "ReturnToStartButton", KStartAgain, new Vector2(0.27f, 0.5f), new Vector2(260, Theme.Theme.KTapTarget + 8), Theme.Theme.AccentWarm);
        var keepReading = PopupFrame.AddButton(buttons, "ContinueButton", KKeepReading, new Vector2(0.73f, 0.5f), new Vector2(260, Theme.Theme.KTapTarget + 8), Theme.Theme.Accent);
        return root.AddComponent<ContinueReading>(p =>
        {
            p.PopUpAnimator = animator;
            p.ReturnToStartButton = startAgain;
            p.ContinueButton = keepReading;
            p.ReturnContinue = buttons;
        });
    }
}
