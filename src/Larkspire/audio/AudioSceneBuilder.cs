/*
 * Registers a builder for the listening scene and assembles its objects in code. Build creates the
 * canvas and the control strip first, then the components that are wired to them: the panel input
 * takes the two switches, the narration controller takes the panel, the progress bar and the audio
 * source, and the highlighter, word taps and mute display take the narration controller. The
 * static fields hold the auto-play switch's measurements and its animator controller, which finds
 * its targets by component type and child name, so the objects built here must match it.
 */
using System.Numerics;
using Larkspire.Catalogue;
using Larkspire.Engine.Animation;
using Larkspire.Engine.Audio;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Reading;
using Larkspire.UI;

namespace Larkspire.Audio;

/// <summary>
/// Builds the listening scene "AudioScene", loaded over the reading scene: a strip under the book with the
/// narration's progress bar, a big play/pause button and the switch that lets the pages turn by themselves; the
/// narration player, and the watch on the device's volume with its popup.
/// </summary>
public static class AudioSceneBuilder
{
    /// <summary>The ping played when a spread's narration is over and the pages do not turn by themselves.</summary>
    public const string KPingKey = "audio/ping";

    /// <summary>
    /// Holds the 18-high progress bar at the top and the 84-high play button at the bottom, which
    /// leaves 120 - 18 - 84 = 18 between them.
    /// </summary>
    public const float KStripHeight = 120;

    private const float KPlayButton = 84;

    private static readonly Vector2 SwitchSize = new(112, 60);

    private const float KKnob = 48;

    /// <summary>
    /// Looks the child up by the name "Knob", which must match the object made in
    /// BuildAutoPlaySwitch; with no such child the write does nothing and the knob stays where it
    /// is.
    /// </summary>
    private static readonly AnimatorChannel<Vector2> Knob =
        AnimatorChannels.Vector("Knob", (a, v) =>
        {
            if (a.GameObject.FindChild("Knob") is { } knob)
            {
                knob.Transform.AnchoredPosition = v;
            }
        });

    /// <summary>
    /// Colours the Image on the animator's own object, so the switch's face and its Animator have
    /// to sit on the same object.
    /// </summary>
    private static readonly AnimatorChannel<Color> Track =
        AnimatorChannels.Color("Track", (a, c) =>
        {
            if (a.GetComponent<Image>() is { } image)
            {
                image.Color = c;
            }
        });

    /// <summary>
    /// The centre of the track's rounded left end: -112 / 2 + 60 / 2 = -26. KnobOn mirrors it at
    /// +26, and the 48-wide knob keeps a margin of 6 inside the 60-high track. Static fields
    /// initialise in textual order, so SwitchSize must stay above these two, and they must stay
    /// above SwitchController.
    /// </summary>
    private static readonly Vector2 KnobOff = new((-SwitchSize.X / 2) + (SwitchSize.Y / 2), 0);

    private static readonly Vector2 KnobOn = new((SwitchSize.X / 2) - (SwitchSize.Y / 2), 0);

    /// <summary>
    /// The bool moves the switch only out of the two resting states; the turning states leave only
    /// at their end. If it goes true and then false during TurningOn, the knob still finishes its
    /// slide from -26 to 26, reaches On, and only then starts TurningOff. The resting states set
    /// the same values the slides end with, so nothing jumps on the change.
    /// </summary>
    public static readonly AnimatorController SwitchController = new AnimatorControllerBuilder("Switch")
        .Bool(AnimatedToggleSwitch.KIsToggleOn)
        .State("Off", s => s.Set(Knob, KnobOff).Set(Track, Theme.Theme.InkQuiet))
        .State("TurningOn", 0.18f, s => s.Track(Knob, KnobOff, KnobOn, Easing.OutCubic).Track(Track, Theme.Theme.InkQuiet, Theme.Theme.Accent))
        .State("On", s => s.Set(Knob, KnobOn).Set(Track, Theme.Theme.Accent))
        .State("TurningOff", 0.18f, s => s.Track(Knob, KnobOn, KnobOff, Easing.OutCubic).Track(Track, Theme.Theme.Accent, Theme.Theme.InkQuiet))
        .DefaultState("Off")
        .Transition("Off", "TurningOn", t => t.WhenTrue(AnimatedToggleSwitch.KIsToggleOn))
        .Transition("TurningOn", "On", t => t.AtEnd())
        .Transition("On", "TurningOff", t => t.WhenFalse(AnimatedToggleSwitch.KIsToggleOn))
        .Transition("TurningOff", "Off", t => t.AtEnd())
        .Build();

    public static void Register(SceneManager scenes) => scenes.Register(SceneNames.KAudioScene, Build);

    private static void Build(Scene scene)
    {
        var root = new GameObject("AudioCanvas");
        root.AddComponent<Canvas>(c => c.SortOrder = 10);

        // First under the canvas, so the word marks lie under the listening controls.
        var marks = new GameObject("ReadAlong", root);
        marks.Transform.Stretch();

        var strip = new GameObject("AudioControls", root);
        strip.Transform.Place(new Vector2(0.5f, 1), new Vector2(720, KStripHeight), new Vector2(0, -Theme.Theme.KSpaceS), new Vector2(0.5f, 1));

        var progressBar = BuildProgressBar(strip);
        var playPause = BuildPlayPause(strip);
        var autoPlay = BuildAutoPlaySwitch(strip);

        // The panel subscribes to both switches when it is created, so they must already exist and
        // be assigned in this callback.
        var controls = strip.AddComponent<AudioSceneControlsPanelInput>(p =>
        {
            p.autoPlayAnimatedToggle = autoPlay;
            p.playPauseToggleSwitch = playPause;
        });

        var player = root.AddComponent<AudioSource>();
        var narration = root.AddComponent<PerPageAudioController>(c =>
        {
            c.progressBar = progressBar;
            c.audioInput = controls;
            c.player = player;
            c.pingSound = new AssetReferenceAudioClip(KPingKey);
        });

        root.AddComponent<ReadAlongHighlighter>(h =>
        {
            h.narration = narration;
            h.layer = marks;
        });
        root.AddComponent<ListeningWordTaps>(t => t.narration = narration);

        root.AddComponent<AudioSceneKeys>(k => k.Controls = controls);
        root.AddComponent<ListeningLayout>();

        // The checker goes on before the notifier, which looks for an IDeviceVolumeChecker on this
        // same object when it is created. The display comes last because it needs both the
        // notifier and the narration controller, and it subscribes to nothing if its notifier is
        // null.
        var volume = new GameObject("DeviceVolume", root);
        volume.AddComponent<DeviceVolumeChecker>();
        var notifier = volume.AddComponent<DeviceMutedNotifier>();
        volume.AddComponent<DeviceMutedNotificationDisplay>(d =>
        {
            d.notifier = notifier;
            d.deviceMutedPopUp = DeviceMutedPopUp.CreateTemplate();
            d.audioController = narration;
        });
    }

    private static ProgressBar BuildProgressBar(GameObject strip)
    {
        var obj = new GameObject("ProgressBar", strip);
        obj.Transform.Place(new Vector2(0.5f, 0), new Vector2(640, 18), pivot: new Vector2(0.5f, 0));
        UiBuild.AddRoundedFace(obj, Theme.Theme.SurfaceSunken, 9, Theme.Theme.Shadow, new Vector2(0, 2), 4);
        var fillObject = new GameObject("Fill", obj);
        // An inset of 3 on each side leaves the fill 18 - 6 = 12 high, and its radius of 6 is the
        // bar's 9 less that inset, so the two curves run parallel.
        fillObject.Transform.Stretch(3, 3, 3, 3);
        var fill = fillObject.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.AccentWarm;
            i.CornerRadius = 6;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = FillOrigin.Left;
            // Starts empty; the ProgressBar component gets this image as its Bar.
            i.FillAmount = 0f;
            i.RaycastTarget = false;
        });
        var splitter = new GameObject("PageSplitter", obj);
        splitter.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(4, 26), pivot: new Vector2(0.5f, 0.5f));
        splitter.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.Ink;
            i.CornerRadius = 2;
            i.RaycastTarget = false;
        });
        return obj.AddComponent<ProgressBar>(p =>
        {
            p.Bar = fill;
            p.pageSplitter = splitter;
        });
    }

    private static SpriteSwapToggleSwitch BuildPlayPause(GameObject strip)
    {
        var obj = new GameObject("PlayPauseButton", strip);
        obj.Transform.Place(new Vector2(0.5f, 1), new Vector2(KPlayButton, KPlayButton), pivot: new Vector2(0.5f, 1));
        // A radius of half the side, 84 / 2 = 42, turns the square face into a circle.
        UiBuild.AddRoundedFace(obj, Theme.Theme.Accent, KPlayButton / 2, Theme.Theme.Shadow, new Vector2(0, 4), 10);
        var iconObject = new GameObject("Icon", obj);
        iconObject.Transform.Stretch(22, 22, 22, 22);
        var icon = iconObject.AddComponent<Icon>(i =>
        {
            i.Shape = IconShape.Play;
            i.Color = Color.White;
        });
        return obj.AddComponent<SpriteSwapToggleSwitch>(s => s.ButtonIcon = icon);
    }

    private static AnimatedToggleSwitch BuildAutoPlaySwitch(GameObject strip)
    {
        var group = new GameObject("AutoPlay", strip);
        // The group is 112 + 64 = 176 wide: the switch at the right, the 52-wide icon at the left
        // and 12 between them. Its centre lies 42 + 48 + 88 = 178 right of the strip's centre,
        // which puts its left edge at 90, 48 clear of the play button's edge at 42.
        group.Transform.Place(new Vector2(0.5f, 1), new Vector2(SwitchSize.X + 64, KPlayButton), new Vector2((KPlayButton / 2) + 48 + ((SwitchSize.X + 64) / 2), 0), new Vector2(0.5f, 1));
        var iconObject = new GameObject("AutoTurnIcon", group);
        iconObject.Transform.Place(new Vector2(0, 0.5f), new Vector2(52, 52), pivot: new Vector2(0, 0.5f));
        iconObject.AddComponent<Icon>(i =>
        {
            i.Shape = IconShape.AutoTurn;
            i.Color = Theme.Theme.InkSoft;
        });

        var obj = new GameObject("AutoPlaySwitch", group);
        obj.Transform.Place(new Vector2(1, 0.5f), SwitchSize, pivot: new Vector2(1, 0.5f));
        obj.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.InkQuiet;
            i.CornerRadius = SwitchSize.Y / 2;
        });
        var knob = new GameObject("Knob", obj);
        // Starts at KnobOff to agree with the controller's default state, "Off".
        knob.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(KKnob, KKnob), KnobOff, new Vector2(0.5f, 0.5f));
        // With the knob left out of hit testing, a press on it lands on the track behind, the
        // object that carries the switch component.
        UiBuild.AddRoundedFace(knob, Color.White, KKnob / 2, Theme.Theme.Shadow, new Vector2(0, 2), 6).RaycastTarget = false;
        // Must come before the switch component, which fetches its Animator once, when it is
        // created.
        obj.AddComponent<Animator>(a => a.Controller = SwitchController);
        return obj.AddComponent<AnimatedToggleSwitch>();
    }
}
