using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;

namespace Larkspire;

/// <summary>What the app adds to the host: its command-line options and its scenes.</summary>
internal static class AppSetup
{
    public static IReadOnlyList<AppOption> Options { get; } = [];

    public static void Configure(Host host)
    {
        host.Background = new Color(255, 248, 238);
        host.World.Scenes.Register("Start", BuildStart);
        host.StartScene = "Start";
    }

    private static void BuildStart(Scene scene)
    {
        var root = new GameObject("Start");
        root.AddComponent<Canvas>();
        var title = new GameObject("Title", root);
        title.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 200));
        title.AddComponent<Label>(label =>
        {
            label.Text = "Larkspire";
            label.FontSize = 120;
            label.FontStyle = FontStyle.Bold;
            label.Alignment = TextAnchor.MiddleCenter;
            label.Color = new Color(58, 74, 140);
        });
    }
}
