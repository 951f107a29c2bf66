/*
 * Sends desktop input to a window in this process and checks what the engine made of it. Build
 * sets up a button, a text field and an InputWatch, which all report into one Seen object that the
 * test reads at the end. Input and frames have to overlap: Xdotool keeps running frames while the
 * tool works, and Pump runs more so that the last events are handled before the checks.
 */
using System.Diagnostics;
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Input;
using Larkspire.Engine.UI;

namespace Larkspire.WindowTests;

/// <summary>
/// Real X input, sent by xdotool to a window of this process, reaches the engine as one finger, keys, wheel and
/// typed characters. Each press and release is held apart, since Raylib reads the button state once per frame.
/// </summary>
[Collection(RaylibCollection.KName)]
public sealed class WindowInputTests
{
    [XdotoolFact]
    public void Mouse_keys_wheel_and_typing_from_the_desktop_reach_the_engine()
    {
        var folder = Directory.CreateTempSubdirectory("larkspire-input-").FullName;
        try
        {
            using var host = RaylibHost.Open(AppSetup.Host, HostOptions.Default with { DataDirectory = folder })
                ?? throw new InvalidOperationException("No window could be opened");
            host.World.Logger.WriteToConsole = false;
            var seen = new Seen();
            host.World.Scenes.Register("Pad", _ => Build(seen));
            host.StartScene = "Pad";
            // Frames must run before the search, so that the start scene is built and seen.Field
            // is set.
            Pump(host, 0.3);
            // The search waits for a window with exactly this title and prints one id per line;
            // the first is used.
            var window = Xdotool(host, "search", "--sync", "--name", "^Larkspire$").Trim().Split('\n')[0];

            // The point (200, 140) lies within the button, which covers 100 to 340 across and 100
            // to 180 down.
            Xdotool(host, "mousemove", "--window", window, "200", "140", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
            Pump(host, 0.2);
            Assert.Equal(1, seen.Clicks);

            // This click gives the text field the focus, so the typing that follows lands there.
            // The pointer then stays put, which is why the last position is checked against (700,
            // 130).
            Xdotool(host, "mousemove", "--window", window, "700", "130", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
            // xdotool types a letter missing from the keyboard map by remapping a key for an instant, which races
            // with the window reading it, so the test keeps to what the map has.
            Xdotool(host, "type", "--delay", "60", "Zoe, Sam!");
            // Button 5 is X's wheel down, which the engine should report as -1.
            Xdotool(host, "keydown", "Right", "sleep", "0.15", "keyup", "Right", "click", "5");
            Pump(host, 0.2);

            Assert.Equal("Zoe, Sam!", seen.Field!.Text);
            Assert.Contains(Key.Right, seen.Keys);
            Assert.Contains(-1f, seen.Wheel);
            Assert.InRange(seen.LastPointer.X, 699, 701);
            Assert.InRange(seen.LastPointer.Y, 129, 131);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs xdotool while the window keeps drawing frames, so the input lands over several of them.</summary>
    private static string Xdotool(Host host, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("Cannot start xdotool");
        // Output is read in the background, so the tool cannot stall on a full pipe while this
        // thread draws frames.
        var output = process.StandardOutput.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (!process.HasExited)
        {
            host.RunFrame();
            // Checked between frames, so a hung tool fails the test after 20 seconds and does not
            // loop on.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "xdotool did not finish");
        }

        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd()}");
        return output.Result;
    }

    /// <summary>
    /// Measures real time and not frames, so the number of frames run depends on the machine.
    /// </summary>
    private static void Pump(Host host, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.RunFrame();
        }
    }

    private static void Build(Seen seen)
    {
        var root = new GameObject("Pad");
        root.AddComponent<Canvas>();
        root.AddComponent<InputWatch>(w => w.Seen = seen);

        var button = new GameObject("Tap", root);
        button.Transform.Place(Vector2.Zero, new Vector2(240, 80), new Vector2(100, 100), Vector2.Zero);
        button.AddComponent<Image>(i => i.Color = new Color(90, 140, 230));
        button.AddComponent<Button>().Clicked += () => seen.Clicks++;

        var field = new GameObject("Name", root);
        field.Transform.Place(Vector2.Zero, new Vector2(300, 64), new Vector2(600, 100), Vector2.Zero);
        field.AddComponent<Image>();
        var text = new GameObject("Text", field);
        text.Transform.Stretch();
        var label = text.AddComponent<Label>();
        // The label must exist before the field is configured, since the field shows its text
        // through it.
        seen.Field = field.AddComponent<InputField>(f => f.TextComponent = label);
    }

    /// <summary>
    /// Outlives single frames: what InputWatch sees in passing is collected here until the test
    /// checks it.
    /// </summary>
    private sealed class Seen
    {
        public int Clicks { get; set; }

        public InputField? Field { get; set; }

        public HashSet<Key> Keys { get; } = [];

        public List<float> Wheel { get; } = [];

        public Vector2 LastPointer { get; set; }
    }

    private sealed class InputWatch : Component
    {
        public Seen Seen { get; set; } = new();

        protected override void OnUpdate()
        {
            var input = World.Input;
            // Pressed keys are gathered over all frames, because a key pressed in one frame may be
            // gone from the set in the next.
            Seen.Keys.UnionWith(input.KeysPressed);
            if (input.WheelDelta != 0)
            {
                Seen.Wheel.Add(input.WheelDelta);
            }

            Seen.LastPointer = input.PointerPosition;
        }
    }
}
