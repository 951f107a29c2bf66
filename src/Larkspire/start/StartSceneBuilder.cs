using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Frame;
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
        new GameObject("Start").AddComponent<SceneNavigator>();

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

        BuildReadButton(canvasObject);
    }

    private static void BuildReadButton(GameObject canvas)
    {
        var size = new Vector2(440, 104);
        var obj = new GameObject("ReadButton", canvas);
        obj.Transform.Place(new Vector2(0.5f, 0.68f), size, pivot: new Vector2(0.5f, 0.5f));
        var face = UiBuild.AddRoundedFace(obj, Color.White, size.Y / 2f, Theme.Theme.Shadow, new Vector2(0, 6), 16);
        var textObject = new GameObject("Text", obj);
        textObject.Transform.Stretch(Theme.Theme.KSpaceM, 0, Theme.Theme.KSpaceM, 0);
        var text = textObject.AddComponent<Label>(l =>
        {
            l.FontStyle = FontStyle.Bold;
            l.Alignment = TextAnchor.MiddleCenter;
            l.RaycastTarget = false;
        });
        var button = obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = face;
            b.PressedScale = 0.95f;
            b.Colors = SelectableColors.Default with { Disabled = Color.White };
        });
        obj.AddComponent<ShelfReadButton>(r =>
        {
            r.Button = button;
            r.Face = face;
            r.Text = text;
        });
    }
}
