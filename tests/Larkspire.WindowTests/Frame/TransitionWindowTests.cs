/*
 * Plays three overlays in a real window and judges them by the pixels of screenshots: at the
 * midpoint neither scene's colour may show, and afterwards the new scene's must. The two scenes
 * are plain fills, and the loop goes back and forth between them, each overlay starting from the
 * scene the last one ended on. The app advances only when the test runs a frame, so each wait and
 * each screenshot pumps frames through RunUntil. Wrong pixels are collected and asserted after the
 * loop, so one bad overlay does not hide the others.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using StbImageSharp;

namespace Larkspire.WindowTests.Frame;

/// <summary>Each overlay, drawn in a real window: covered at its midpoint, and the new scene shown afterwards.</summary>
[Collection(RaylibCollection.KName)]
public sealed class TransitionWindowTests
{
    /// <summary>
    /// The two colours must stay far apart for Near to tell them from each other: their channels
    /// differ by 190 + 70 + 140 = 400, against a tolerance below 40.
    /// </summary>
    private static readonly Color OldScene = new(40, 160, 60);
    private static readonly Color NewScene = new(230, 90, 200);

    [WindowFact]
    public void Every_overlay_covers_the_window_at_its_midpoint_and_uncovers_onto_the_new_scene()
    {
        var folder = Directory.CreateTempSubdirectory("larkspire-transitions-").FullName;
        using var host = RaylibHost.Open(AppSetup.Host, HostOptions.Default with { DataDirectory = folder })
            ?? throw new InvalidOperationException("No window could be opened");
        host.World.Logger.WriteToConsole = false;
        AppSetup.Configure(host);
        host.World.Scenes.Register("Old", _ => Fill("Old", OldScene));
        host.World.Scenes.Register("New", _ => Fill("New", NewScene));
        host.Start();
        Frames(host, 3);

        var failures = new List<string>();
        var current = "Old";
        // Replaces the app's start scene with Old, without an overlay, so the loop begins on a
        // known colour.
        GameManager.Instance!.StartChangeScene([current], [SceneNames.Start], TransitionType.None, 1f);
        Frames(host, 3);
        foreach (var overlay in new[] { TransitionType.CrossFade, TransitionType.CircleSwipe, TransitionType.CurtainClose })
        {
            // The three rounds go Old to New, New to Old and Old to New.
            var next = current == "Old" ? "New" : "Old";
            // At a quarter speed the frame after the first covered one is still covered, however long a frame
            // lasts on a busy machine: the screenshot is taken a frame after it is asked for.
            GameManager.Instance.StartChangeScene([next], [current], overlay, 0.25f);
            // Stops past the middle of the closing animation, for a picture of the overlay half
            // shut. That picture is only kept for looking at; no assertion uses it. The pattern
            // also copes with a handler that is null or no longer alive.
            RunUntil(host, () => GameManager.Instance._CurrentTransitionEventHandler is { IsAlive: true } h && h._Animator!.CurrentStateInfo is { Name: "Cover", NormalizedTime: > 0.5f });
            Shot(host, Path.Combine(folder, $"{overlay}-closing.png"));
            RunUntil(host, () => GameManager.Instance._CurrentTransitionEventHandler is { IsAlive: true } h && h._Animator!.CurrentStateInfo.Name == "Covered");
            var covered = Shot(host, Path.Combine(folder, $"{overlay}-covered.png"));
            // The overlay's scene bears the name of its enum value, and its unloading marks the
            // end of the transition.
            RunUntil(host, () => !host.World.Scenes.IsLoaded(overlay.ToString()));
            Frames(host, 2);
            var after = Shot(host, Path.Combine(folder, $"{overlay}-after.png"));

            var expected = next == "New" ? NewScene : OldScene;
            var scenes = new[] { OldScene, NewScene };
            // Both colours count, since the old scene or the new one could show through a gap; a
            // single such pixel fails the overlay.
            var visible = Sample(covered).Count(p => scenes.Any(s => Near(p, s)));
            if (visible > 0)
            {
                failures.Add($"{overlay}: {visible} sampled pixels of a scene show while the window should be covered");
            }

            var shown = Sample(after).Count(p => Near(p, expected));
            // Integer arithmetic rounds down: of 682 samples at least 613 must match.
            if (shown < Sample(after).Count * 9 / 10)
            {
                failures.Add($"{overlay}: only {shown} sampled pixels show the new scene after the overlay");
            }

            current = next;
        }

        // This throws before the folder is deleted, so the screenshots of a failed run stay for
        // inspection.
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        if (Environment.GetEnvironmentVariable("LARKSPIRE_KEEP_SHOTS") != "1")
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Fill(string name, Color colour)
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>();
        var fill = new GameObject("Fill", root);
        // Stretched over the whole canvas, so that the samples meet the scene's colour wherever
        // they fall.
        fill.Transform.Stretch();
        fill.AddComponent<Image>(i => i.Color = colour);
    }

    private static ImageResult Shot(Host host, string path)
    {
        string? error = "not taken";
        var done = false;
        // The callback comes during a later frame, with null for success. Until then error holds
        // "not taken", and the file is read only after done is set.
        host.Window.RequestScreenshot(path, e =>
        {
            error = e;
            done = true;
        });
        RunUntil(host, () => done);
        Assert.True(error is null, error);
        // Forces three bytes per pixel, which the index in Sample relies on.
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    private static List<(int R, int G, int B)> Sample(ImageResult image)
    {
        var result = new List<(int, int, int)>();
        // Takes a coarse grid instead of all pixels: a 1280×800 picture gives 22 rows of 31
        // points, 682 in all.
        for (var y = 10; y < image.Height; y += 37)
        {
            for (var x = 10; x < image.Width; x += 41)
            {
                // Rows lie one after another: at width 1280 the point x 51, y 10 starts at byte
                // (12800 + 51) × 3 = 38553.
                var i = ((y * image.Width) + x) * 3;
                result.Add((image.Data[i], image.Data[i + 1], image.Data[i + 2]));
            }
        }

        return result;
    }

    /// <summary>
    /// Adds up the channel differences: 10 + 10 + 10 is near, while 20 + 20 + 0 is just not. The
    /// slack allows for small deviations in the drawn colour.
    /// </summary>
    private static bool Near((int R, int G, int B) p, Color c) =>
        Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) < 40;

    private static void Frames(Host host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.RunFrame();
        }
    }

    private static void RunUntil(Host host, Func<bool> condition, int maxFrames = 600)
    {
        // The condition is asked before each frame, so no frame runs when it already holds.
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            host.RunFrame();
        }

        // Asks once more, so a condition met by the very last frame still counts. Conditions must
        // therefore bear being asked repeatedly.
        Assert.True(condition(), "gave up waiting");
    }
}
