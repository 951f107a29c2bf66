/*
 * Registers a build function under the start scene's name, to be run by the scene manager. The
 * build makes two separate trees: one object carrying GameManager and SceneNavigator, and a canvas
 * with a background and two labels. No state is kept here.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;
using Larkspire.Frame;

namespace Larkspire.Scenes;

/// <summary>The first scene: the application root with its services, and a welcome.</summary>
public static class StartSceneBuilder
{
    public static void Register(SceneManager scenes) => scenes.Register(SceneNames.Start, Build);

    private static void Build(Scene scene)
    {
        var root = new GameObject("Start");
        root.AddComponent<GameManager>(g => g.SystemObjectTemplates = SystemObjects.Templates());
        root.AddComponent<SceneNavigator>();

        var canvasObject = new GameObject("StartCanvas");
        canvasObject.AddComponent<Canvas>();
        // The labels are siblings of the background, not its children, so they are placed against
        // the canvas.
        var background = new GameObject("Background", canvasObject);
        background.Transform.Stretch();
        background.AddComponent<Image>(i => i.Color = Theme.Theme.Background);

        var title = new GameObject("Title", canvasObject);
        // The title at 0.42 and the subtitle at 0.58 lie 0.08 either side of the middle; move both
        // to keep the pair centred.
        title.Transform.Place(new Vector2(0.5f, 0.42f), new Vector2(1000, 160));
        title.AddComponent<Label>(l =>
        {
            l.Text = "Larkspire";
            l.FontSize = 120;
            l.FontStyle = FontStyle.Bold;
            l.Alignment = TextAnchor.MiddleCenter;
            l.Color = Theme.Theme.Accent;
        });
        var subtitle = new GameObject("Subtitle", canvasObject);
        subtitle.Transform.Place(new Vector2(0.5f, 0.58f), new Vector2(1000, 60));
        subtitle.AddComponent<Label>(l =>
        {
            l.Text = "Books to read and to listen to";
            l.FontSize = Theme.Theme.KHeadingSize;
            l.Alignment = TextAnchor.MiddleCenter;
            l.Color = Theme.Theme.InkSoft;
        });
    }
}
