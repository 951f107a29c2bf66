/*
 * Registers the start scene and builds its objects: the application root, a navigator, and a
 * canvas with the welcome and the sign-in. Two components on the canvas then carry the flow.
 * ParentSignIn identifies the grown-up and raises SignedIn, and FirstScreenHandOver answers by
 * waiting for the books and calling the navigator. The sign-in and navigator must therefore exist
 * before the hand-over is added.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Popups;
using Larkspire.UI;

namespace Larkspire.Start;

/// <summary>The first scene: the application root with its services, a welcome, and the way to the books.</summary>
public static class StartSceneBuilder
{
    public static void Register(SceneManager scenes) => scenes.Register(SceneNames.Start, Build);

    private static void Build(Scene scene)
    {
        // The application root survives scene loads with its own object; the navigator stays with the scene.
        new GameObject("GameManager").AddComponent<GameManager>(g => g.SystemObjectTemplates = SystemObjects.Templates());
        var navigator = new GameObject("Start").AddComponent<SceneNavigator>();

        var canvasObject = new GameObject("StartCanvas");
        canvasObject.AddComponent<Canvas>();
        UiBuild.AddBackdrop(canvasObject, "Background", Theme.Theme.Background);

        var title = new GameObject("Title", canvasObject);
        title.Transform.Place(new Vector2(0.5f, 0.3f), new Vector2(1000, 160));
        title.AddComponent<Label>(l =>
        {
            l.Text = "Larkspire";
            l.FontSize = 120;
            l.FontStyle = FontStyle.Bold;
            l.Alignment = TextAnchor.MiddleCenter;
            l.Color = Theme.Theme.Accent;
        });
        var subtitle = new GameObject("Subtitle", canvasObject);
        subtitle.Transform.Place(new Vector2(0.5f, 0.45f), new Vector2(1000, 60));
        subtitle.AddComponent<Label>(l =>
        {
            l.Text = "Books to read and to listen to";
            l.FontSize = Theme.Theme.KHeadingSize;
            l.Alignment = TextAnchor.MiddleCenter;
            l.Color = Theme.Theme.InkSoft;
        });

        var signIn = BuildSignIn(canvasObject);
        var waitingObject = new GameObject("GettingReady", canvasObject);
        waitingObject.Transform.Place(new Vector2(0.5f, 0.68f), new Vector2(800, 60), pivot: new Vector2(0.5f, 0.5f));
        var waiting = UiBuild.AddText(waitingObject, FirstScreenHandOver.KGettingReady, Theme.Theme.KBodySize, FontStyle.Regular, TextAnchor.MiddleCenter, Theme.Theme.InkSoft);
        // Starts hidden; FirstScreenHandOver shows it only if the books are not loaded once the
        // grown-up is signed in. The sign-in panel is switched off before SignedIn is raised, so
        // the two don't show together.
        waitingObject.SetActive(false);
        canvasObject.AddComponent<FirstScreenHandOver>(h =>
        {
            h.SignIn = signIn;
            h.Navigator = navigator;
            h.Waiting = waiting;
        });
    }

    private static ParentSignIn BuildSignIn(GameObject canvas)
    {
        var panel = new GameObject("SignIn", canvas);
        // The pivot is the top centre, so the panel hangs down from 0.53 of the canvas height and
        // a larger size grows it downwards.
        panel.Transform.Place(new Vector2(0.5f, 0.53f), new Vector2(760, 330), pivot: new Vector2(0.5f, 0f));
        UiBuild.AddRoundedFace(panel, Theme.Theme.Surface, Theme.Theme.KCornerRadius, Theme.Theme.Shadow, new Vector2(0, 6), 18);

        var prompt = new GameObject("Prompt", panel);
        // The last inset is the bottom one: in a panel 330 high the prompt gets 24 to 110, and the
        // field starts at 120.
        prompt.Transform.Stretch(Theme.Theme.KSpaceL, Theme.Theme.KSpaceM, Theme.Theme.KSpaceL, 220);
        UiBuild.AddText(prompt, ParentSignIn.KPrompt, Theme.Theme.KBodySize, FontStyle.Regular, TextAnchor.MiddleCenter, Theme.Theme.Ink);

        var fieldObject = new GameObject("NameField", panel);
        fieldObject.Transform.Place(new Vector2(0.5f, 0), new Vector2(560, 68), new Vector2(0, 120), new Vector2(0.5f, 0));
        var fieldFace = fieldObject.AddComponent<Image>(i =>
        {
            i.Color = Theme.Theme.SurfaceSunken;
            i.CornerRadius = 14;
        });
        var textObject = new GameObject("Text", fieldObject);
        textObject.Transform.Stretch(Theme.Theme.KSpaceM, 0, Theme.Theme.KSpaceM, 0);
        var text = UiBuild.AddText(textObject, "", Theme.Theme.KBodySize, FontStyle.Regular, TextAnchor.MiddleLeft, Theme.Theme.Ink);
        var field = fieldObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.TargetGraphic = fieldFace;
            // The limit of 120 lies above the 100 that Refusal accepts, so a name of 105 letters
            // can be typed and is answered with the "too long" message instead of being cut short
            // unnoticed. It also leaves some room for spaces at the ends, which are trimmed before
            // the check.
            f.CharacterLimit = ParentSignIn.KMaxLength + 20;
        });

        var messageObject = new GameObject("Message", panel);
        // Fits between the field, which ends at 120 + 68 = 188, and the button: it covers 196 to
        // 232. The object stays active with empty text, because ParentSignIn changes only its
        // text.
        messageObject.Transform.Place(new Vector2(0.5f, 0), new Vector2(680, 36), new Vector2(0, 196), new Vector2(0.5f, 0));
        var message = UiBuild.AddText(messageObject, "", Theme.Theme.KSmallSize, FontStyle.Bold, TextAnchor.MiddleCenter, Theme.Theme.LevelColours[0]);

        var button = PopupFrame.AddButton(panel, "ContinueButton", ParentSignIn.KContinue, new Vector2(0.5f, 0.85f), new Vector2(240, Theme.Theme.KTapTarget), Theme.Theme.Accent);
        // ParentSignIn opens the panel when no usable name is stored, so a remembered grown-up
        // doesn't see it flash up.
        panel.SetActive(false);
        // The component sits on the canvas and not on the panel, because it switches the panel on
        // and off and has to work while the panel is off.
        return canvas.AddComponent<ParentSignIn>(s =>
        {
            s.Panel = panel;
            s.NameField = field;
            s.ContinueButton = button;
            s.Message = message;
        });
    }
}
