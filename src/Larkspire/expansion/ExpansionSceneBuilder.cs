/*
 * Builds the check scene in code: a canvas with a Panels group that holds three cards and a bar
 * for starting without the download. Register gives the SceneManager a callback to Build, which
 * creates the panels first and the ExpansionFileChecker last, handing it the panels and both
 * animators. The checker then opens and closes panels and sets the animator parameters, which the
 * two controllers turn into a fade of the group and a fade with a slide for the bar. The cards
 * share BuildCard, AddTitle and AddStatus, and their other rows are placed to suit the fixed
 * offsets in those helpers.
 */
using System.Numerics;
using Larkspire.Config;
using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Popups;
using Larkspire.UI;

namespace Larkspire.Expansion;

/// <summary>The app's first scene: the check for the books it needs, with its panels, before the start scene.</summary>
public static class ExpansionSceneBuilder
{
    public const string KSceneName = "ExpansionCheck";

    private static readonly Vector2 CardSize = new(880, 470);

    /// <summary>
    /// Writes to the CanvasGroup on the animator's own object, and does nothing when there is none.
    /// Alpha and Rise must stay above the controllers: static fields are initialised in the order
    /// they are written, so a controller placed first would be built with null channels.
    /// </summary>
    private static readonly AnimatorChannel<float> Alpha =
        AnimatorChannels.Float("Alpha", (a, v) =>
        {
            if (a.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = v;
            }
        });

    /// <summary>
    /// Sets the whole anchored position, x included, so an animated object loses any offset of its
    /// own. The bar's animator therefore sits on a stretched holder, and the strip inside keeps its
    /// placement.
    /// </summary>
    private static readonly AnimatorChannel<float> Rise =
        AnimatorChannels.Float("Rise", (a, v) => a.Transform.AnchoredPosition = new Vector2(0, v));

    /// <summary>
    /// No transition leads out of Shown, so the group fades in once and stays; after that a change
    /// of card is made by Open and Close alone.
    /// </summary>
    private static readonly AnimatorController PanelsController = new AnimatorControllerBuilder("ExpansionPanels")
        .Bool(ExpansionFileChecker.KShowBool)
        .State("Hidden", s => s.Set(Alpha, 0f))
        .State("Showing", Theme.Theme.KPopupSeconds, s => s.Track(Alpha, 0f, 1f, Easing.OutCubic))
        .State("Shown", s => s.Set(Alpha, 1f))
        .DefaultState("Hidden")
        .Transition("Hidden", "Showing", t => t.WhenTrue(ExpansionFileChecker.KShowBool))
        .Transition("Showing", "Shown", t => t.AtEnd())
        .Build();

    /// <summary>
    /// The trigger acts from Closed alone. When an error follows a download offer the checker sets
    /// it again, but the bar has already left Closed and does not slide in a second time.
    /// </summary>
    private static readonly AnimatorController BarController = new AnimatorControllerBuilder("ExpansionBar")
        .Trigger(ExpansionFileChecker.KOpenTrigger)
        .State("Closed", s => s.Set(Alpha, 0f).Set(Rise, 40f))
        .State("Opening", 0.3f, s => s.Track(Alpha, 0f, 1f, Easing.OutCubic).Track(Rise, 40f, 0f, Easing.OutCubic))
        .State("Open", s => s.Set(Alpha, 1f).Set(Rise, 0f))
        .DefaultState("Closed")
        .Transition("Closed", "Opening", t => t.WhenTriggered(ExpansionFileChecker.KOpenTrigger))
        .Transition("Opening", "Open", t => t.AtEnd())
        .Build();

    /// <summary>
    /// Registers the scene, whose checker goes on to <paramref name="nextScene"/>, and returns the scene to start
    /// with: the check when a content index is set, else <paramref name="nextScene"/> itself, since without an
    /// index the check has nothing to do and the start is not made a frame later for it.
    /// </summary>
    public static string Register(SceneManager scenes, AppSettings settings, string nextScene)
    {
        // Registered in both cases. The callback captures nextScene, which need not be registered
        // until the checker looks it up on leaving.
        scenes.Register(KSceneName, scene => Build(nextScene));
        // With an index but no DataFolder service the app still starts with the check; the loader
        // is then null and the checker moves on from OnStarted.
        return settings.ContentIndex is null ? nextScene : KSceneName;
    }

    private static void Build(string nextScene)
    {
        var canvasObject = new GameObject("ExpansionCanvas");
        canvasObject.AddComponent<Canvas>();
        UiBuild.AddBackdrop(canvasObject, "Background", Theme.Theme.Background);

        var panels = new GameObject("Panels", canvasObject);
        panels.Transform.Stretch();
        panels.AddComponent<CanvasGroup>();
        var animation = panels.AddComponent<Animator>(a => a.Controller = PanelsController);

        // The downloading panel is built inside this card, between status and buttons, and comes
        // back through the out parameter because the checker opens and closes it separately.
        var additional = BuildAdditionalResources(panels, out var downloading);
        var complete = BuildComplete(panels);
        var error = BuildError(panels);

        var barHolder = new GameObject("LaterBar", panels);
        barHolder.Transform.Stretch();
        barHolder.AddComponent<CanvasGroup>();
        var errorbar = barHolder.AddComponent<Animator>(a => a.Controller = BarController);
        var later = BuildLater(barHolder);

        // Added last, since its fields take the panels and animators built above. A panel not
        // assigned here is skipped by the checker's null checks, without an error.
        canvasObject.AddComponent<ExpansionFileChecker>(c =>
        {
            c.sceneToLoad = nextScene;
            c.additionalResourcesPanel = additional;
            c.downloadCompletePanel = complete;
            c.errorPanel = error;
            c.downloadLaterPanel = later;
            c.downloadingResourcesPanel = downloading;
            c.Animation = animation;
            c.ErrorbarAnim = errorbar;
        });
    }

    private static AdditionalResourcesPanel BuildAdditionalResources(GameObject parent, out DownloadingResourcesPanel downloading)
    {
        var card = BuildCard(parent, "AdditionalResourcesPanel");
        AddTitle(card, "More books to download");
        var status = AddStatus(card, 200);
        downloading = BuildDownloading(card);
        var download = PopupFrame.AddButton(card, "DownloadButton", "Download Now", new Vector2(0.5f, 0), new Vector2(300, Theme.Theme.KTapTarget), Theme.Theme.Accent);
        // Both buttons sit at 470 - 70 = 400 from the title's edge, past the progress row, which
        // ends at 280 + 64 = 344.
        download.Transform.AnchoredPosition = new Vector2(-170, CardSize.Y - 70);
        var quit = PopupFrame.AddButton(card, "QuitButton", "Quit", new Vector2(0.5f, 0), new Vector2(220, Theme.Theme.KTapTarget), Theme.Theme.InkQuiet);
        quit.Transform.AnchoredPosition = new Vector2(200, CardSize.Y - 70);
        return card.AddComponent<AdditionalResourcesPanel>(p =>
        {
            p.DownloadButton = download;
            p.quitApplication = quit;
            p.statusText = status;
        });
    }

    private static DownloadingResourcesPanel BuildDownloading(GameObject card)
    {
        var obj = new GameObject("DownloadingResourcesPanel", card);
        obj.Transform.Place(new Vector2(0.5f, 0), new Vector2(CardSize.X - (2 * Theme.Theme.KSpaceXl), 64), new Vector2(0, 280), new Vector2(0.5f, 0));

        var tile = new GameObject("LoadingTile", obj);
        // 28 is half the tile's 56, which puts the tile flush with the row's left edge; the track
        // and the text begin at 80, leaving a gap of 24.
        tile.Transform.Place(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(28, 0));
        tile.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.SurfaceSunken;
            i.CornerRadius = 16;
        });
        var ring = new GameObject("LoadingBar", tile);
        ring.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(28, 28));
        var loadingBar = ring.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.AccentWarm;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = FillOrigin.Top;
        });

        var track = new GameObject("ProgressTrack", obj);
        // The 80 taken off the width equals the offset of 80, so the track ends at the row's right
        // edge; the text below follows the same rule. In the row's height of 64 the track takes 8
        // to 24 and the text 30 to 62.
        track.Transform.Place(new Vector2(0, 0), new Vector2(CardSize.X - (2 * Theme.Theme.KSpaceXl) - 80, 16), new Vector2(80, 8), Vector2.Zero);
        track.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.SurfaceSunken;
            i.CornerRadius = 8;
        });
        var fill = new GameObject("ProgressFill", track);
        fill.Transform.Stretch();
        var progressBar = fill.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.Accent;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = FillOrigin.Left;
            i.CornerRadius = 8;
        });

        var textObject = new GameObject("ProgressText", obj);
        textObject.Transform.Place(new Vector2(0, 0), new Vector2(CardSize.X - (2 * Theme.Theme.KSpaceXl) - 80, 32), new Vector2(80, 30), Vector2.Zero);
        var text = UiBuild.AddText(textObject, "", Theme.Theme.KSmallSize, FontStyle.Regular, TextAnchor.MiddleLeft, Theme.Theme.InkSoft);

        return obj.AddComponent<DownloadingResourcesPanel>(p =>
        {
            p.loadingBar = loadingBar;
            p.progressBar = progressBar;
            p.progressText = text;
        });
    }

    private static DownloadCompletePanel BuildComplete(GameObject parent)
    {
        // In this shorter card the status takes 100 to 200 and the button sits at 250 of 340.
        var card = BuildCard(parent, "DownloadCompletePanel", 340);
        AddTitle(card, "The books are here");
        var status = AddStatus(card, 100);
        var start = PopupFrame.AddButton(card, "StartButton", "Start", new Vector2(0.5f, 0), new Vector2(300, Theme.Theme.KTapTarget), Theme.Theme.Accent);
        start.Transform.AnchoredPosition = new Vector2(0, 250);
        return card.AddComponent<DownloadCompletePanel>(p =>
        {
            p.startApplicationButton = start;
            p.statusText = status;
        });
    }

    private static ErrorPanel BuildError(GameObject parent)
    {
        var card = BuildCard(parent, "ErrorPanel");
        // Title and status start blank; ShowErrorPanel writes both before it opens the panel. With
        // no progress row here, the status can run from 100 to 360, ahead of the button at 400.
        var header = AddTitle(card, "");
        var status = AddStatus(card, 260);
        var quit = PopupFrame.AddButton(card, "QuitButton", "Quit", new Vector2(0.5f, 0), new Vector2(220, Theme.Theme.KTapTarget), Theme.Theme.InkQuiet);
        quit.Transform.AnchoredPosition = new Vector2(0, CardSize.Y - 70);
        return card.AddComponent<ErrorPanel>(p =>
        {
            p.quitApplicationButton = quit;
            p.statusText = status;
            p.headerText = header;
        });
    }

    private static DownloadLaterPanel BuildLater(GameObject parent)
    {
        var strip = new GameObject("DownloadLaterPanel", parent);
        // A full card is centred at -60 and so reaches 235 - 60 = 175. The strip is centred at 235
        // + 90 = 325 and starts at 325 - 52 = 273, which leaves 98 between them.
        strip.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(CardSize.X, 104), new Vector2(0, (CardSize.Y / 2) + 90));
        UiBuild.AddRoundedFace(strip, Theme.Theme.Surface, Theme.Theme.KCornerRadius, Theme.Theme.Shadow, new Vector2(0, 4), 14);
        var textObject = new GameObject("Status", strip);
        textObject.Transform.Stretch(Theme.Theme.KSpaceL, 0, 340, 0);
        var text = UiBuild.AddText(textObject, "Or start now with the books already here, and download the others another time.", Theme.Theme.KSmallSize, FontStyle.Regular, TextAnchor.MiddleLeft, Theme.Theme.InkSoft);
        var later = PopupFrame.AddButton(strip, "DownloadLaterButton", "Download later", new Vector2(1, 0.5f), new Vector2(280, Theme.Theme.KTapTarget), Theme.Theme.AccentWarm);
        // 140 is half the button's width of 280, so the button ends KSpaceM inside the strip's
        // right edge. Change the two together, and keep the 340 left free beside the text wide
        // enough for both.
        later.Transform.AnchoredPosition = new Vector2(-(140 + Theme.Theme.KSpaceM), 0);
        return strip.AddComponent<DownloadLaterPanel>(p =>
        {
            p.DownloadButton = later;
            p.statusText = text;
        });
    }

    private static GameObject BuildCard(GameObject parent, string name, float? height = null)
    {
        var card = new GameObject(name, parent);
        // The with expression copies CardSize, so a card's own height does not alter the shared
        // value. A card of 340 keeps the same centre and runs from -230 to 110.
        card.Transform.Place(new Vector2(0.5f, 0.5f), CardSize with { Y = height ?? CardSize.Y }, new Vector2(0, -60));
        UiBuild.AddRoundedFace(card, Theme.Theme.Surface, Theme.Theme.KCornerRadius, Theme.Theme.Shadow, new Vector2(0, 8), 24);
        return card;
    }

    private static Label AddTitle(GameObject card, string text)
    {
        var obj = new GameObject("Header", card);
        obj.Transform.Place(new Vector2(0.5f, 0), new Vector2(CardSize.X - (2 * Theme.Theme.KSpaceXl), 64), new Vector2(0, Theme.Theme.KSpaceL), new Vector2(0.5f, 0));
        return UiBuild.AddText(obj, text, Theme.Theme.KHeadingSize, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.Ink);
    }

    private static Label AddStatus(GameObject card, float height)
    {
        var obj = new GameObject("Status", card);
        // The status starts at a fixed 100, and the title takes KSpaceL plus its height of 64, so
        // the two stay apart while KSpaceL is at most 36.
        obj.Transform.Place(new Vector2(0.5f, 0), new Vector2(CardSize.X - (2 * Theme.Theme.KSpaceXl), height), new Vector2(0, 100), new Vector2(0.5f, 0));
        return UiBuild.AddText(obj, "", Theme.Theme.KBodySize, FontStyle.Regular, TextAnchor.UpperCenter, Theme.Theme.Ink);
    }
}
