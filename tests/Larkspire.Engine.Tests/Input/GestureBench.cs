using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Input;
using Larkspire.Engine.Input.Gestures;
using Larkspire.Engine.Tests.Hosting;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Tests.Input;

/// <summary>
/// A headless host showing one scene "Gestures": a canvas with a "Page" picture over the window and a "Next"
/// button at (1000, 600, 120 x 80). Recognizers are added for the scene's "Owner" component; every state they
/// report lands in <see cref="Journal"/> as "name:state". Touch streams go in through the host's input path.
/// </summary>
internal sealed class GestureBench : IDisposable
{
    public const string KScene = "Gestures";
    public static readonly Vector2 KNext = new(1060, 640);

    public GestureBench()
    {
        Host = new HeadlessHost(TestHostSettings.Default);
        Host.World.Logger.WriteToConsole = false;
        Host.World.Scenes.Register(KScene, _ => Build());
        Host.StartScene = KScene;
        Host.Start();
        Host.RunFrames(2);
        for (var i = 0; i < 60 && World.TakeRest().Moving; i++)
        {
            Host.RunFrame();
        }
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public GestureSystem Gestures => World.GetSystem<GestureSystem>()!;

    public Component Owner { get; private set; } = null!;

    public GameObject Next { get; private set; } = null!;

    public List<string> Journal { get; } = [];

    public int NextClicks { get; private set; }

    public T Add<T>(string name, T recognizer)
        where T : GestureRecognizer
    {
        recognizer.StateChanged += r => Journal.Add($"{name}:{r.State}");
        Gestures.Add(Owner, recognizer);
        return recognizer;
    }

    /// <summary>The journal without repeats of the same entry in a row (a pan reports every frame it moves).</summary>
    public List<string> Steps() => Journal.Where((e, i) => i == 0 || Journal[i - 1] != e).ToList();

    public void Frame(params Vector2[] fingers) => Frames(1, fingers);

    /// <summary>Queues <paramref name="count"/> frames with these fingers down (none: every finger lifted) and runs them.</summary>
    public void Frames(int count, params Vector2[] fingers)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Input.Enqueue(fingers.Length switch
            {
                0 => new InputFrame(Host.Input.PointerPosition, false),
                1 => new InputFrame(fingers[0], true),
                _ => new InputFrame(fingers[0], false, Touches: fingers.Select((f, n) => new TouchPoint(n + 1, f)).ToArray()),
            });
            Host.RunFrame();
        }
    }

    public void Tap(Vector2 at, int heldFrames = 2)
    {
        Frames(heldFrames, at);
        Frame();
    }

    public void Wait(double seconds) => Frames((int)Math.Round(seconds * 60));

    /// <summary>Two fingers apart by <paramref name="from"/> then <paramref name="to"/> pixels about a middle that moves by <paramref name="shift"/>.</summary>
    public void TwoFingers(Vector2 center, float from, float to, Vector2 shift, int frames = 20)
    {
        for (var i = 0; i <= frames; i++)
        {
            var t = i / (float)frames;
            var half = (from + ((to - from) * t)) / 2;
            var c = center + (shift * t);
            Frame(c - new Vector2(half, 0), c + new Vector2(half, 0));
        }

        Frame();
    }

    public void Dispose() => Host.Dispose();

    private void Build()
    {
        var root = new GameObject("Root");
        root.AddComponent<Canvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
        var page = new GameObject("Page", root);
        page.Transform.Stretch();
        page.AddComponent<Image>();
        Next = new GameObject("Next", root);
        Next.Transform.Place(Vector2.Zero, new Vector2(120, 80), new Vector2(1000, 600), Vector2.Zero);
        Next.AddComponent<Image>();
        Next.AddComponent<Button>(b => b.Clicked += () => NextClicks++);
        Owner = root.AddComponent<Probe>();
    }

    private sealed class Probe : Component
    {
    }
}
