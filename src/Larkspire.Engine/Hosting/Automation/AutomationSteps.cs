/*
 * Drives a running host as a person would, through input, window changes and file drops, and
 * checks what is then on screen. The steps are lazy iterators: calling one does nothing until the
 * first MoveNext, which ScriptRunner makes before a frame. Input steps go through Inject, which
 * fills Host.Input and waits until its queue is empty, while other waiting steps poll the host.
 * Expectations and dumps yield nothing, so they see the state as the last frame left it.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Larkspire.Engine.Input;
using Larkspire.Engine.Platform;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Hosting.Automation;

/// <summary>
/// The steps scripts and tests take, the same on every host. Each step is a routine: every item it yields
/// lets one frame pass, and it ends once the app has seen all of its input. A step that finds the app not as
/// expected throws <see cref="AutomationFailure"/>.
/// </summary>
public sealed class AutomationSteps(Host host)
{
    /// <summary>
    /// Turns gesture seconds into a count of queued frames, so at another frame rate a gesture
    /// keeps its count but changes its length in time.
    /// </summary>
    private const int KFramesPerSecond = 60;

    public Host Host { get; } = host;

    public IEnumerator Wait(double seconds)
    {
        var end = Host.World.Time.TimeSinceStart + seconds;
        // The small tolerance absorbs rounding in the summed frame times, which could otherwise
        // cost one frame more. Zero seconds let no frame pass.
        while (Host.World.Time.TimeSinceStart < end - 1e-6)
        {
            yield return null;
        }
    }

    public IEnumerator WaitUntilText(string text, double timeoutSeconds)
    {
        var end = Host.World.Time.TimeSinceStart + timeoutSeconds;
        // Looks before checking the deadline, so text that appears in the last frame still counts,
        // and a timeout of zero means one look with no frame passing.
        while (FindText(text) is null)
        {
            if (Host.World.Time.TimeSinceStart >= end - 1e-6)
            {
                throw new AutomationFailure($"No visible text contained \"{text}\" within {timeoutSeconds:0.##} s; {DescribeTexts()}");
            }

            yield return null;
        }
    }

    public IEnumerator Click(Vector2 at) => Inject(i => i.Click(at));

    public IEnumerator ClickText(string text)
    {
        var target = FindInteractable(text)
            ?? throw new AutomationFailure($"No visible control to click has a label containing \"{text}\"; {DescribeTexts()}");
        var screen = new Core.RectF(0, 0, Host.World.ScreenSize.X, Host.World.ScreenSize.Y);
        // Aims at the middle of the part on screen: on a screen 800 wide, a control from x 700 to
        // 900 is clicked at 750, whereas its own centre would fall on the edge at 800.
        var click = Click(target.ScreenRect.Intersect(screen).Center);
        // Steps the inner routine by hand, because ScriptRunner only calls MoveNext on the outer
        // one and ignores what it yields.
        while (click.MoveNext())
        {
            yield return click.Current;
        }
    }

    public IEnumerator DoubleClick(Vector2 at) => Inject(i => i.DoubleClick(at));

    /// <summary>
    /// 0.1 seconds become 6 moving frames between press and release; a duration that rounds to 0
    /// still gets one, since InputInjector.Drag raises it.
    /// </summary>
    public IEnumerator Drag(Vector2 from, Vector2 to, double seconds) =>
        Inject(i => i.Drag(from, to, (int)Math.Round(seconds * KFramesPerSecond)));

    public IEnumerator Pinch(Vector2 center, float factor, double seconds) =>
        Inject(i => i.Pinch(center, factor, (int)Math.Round(seconds * KFramesPerSecond)));

    /// <summary>
    /// Unlike in a drag, a duration that rounds to 0 stays 0, which leaves no holding frames
    /// between press and release.
    /// </summary>
    public IEnumerator LongPress(Vector2 at, double seconds) =>
        Inject(i => i.LongPress(at, (int)Math.Round(seconds * KFramesPerSecond)));

    /// <summary>A flick: a drag over a tenth of a second.</summary>
    public IEnumerator Swipe(Vector2 from, Vector2 to) => Drag(from, to, AutomationScript.KSwipeSeconds);

    public IEnumerator Wheel(float delta, Vector2? at, bool control) => Inject(i => i.Wheel(delta, at, control));

    public IEnumerator Key(Key key) => Inject(i => i.Key(key));

    public IEnumerator Type(string text) => Inject(i => i.Type(text));

    public IEnumerator Resize(int width, int height)
    {
        Host.Window.Resize(width, height);
        var wanted = new Vector2(width, height);
        var end = Host.World.Time.TimeSinceStart + 2;
        // Lets one frame pass before the first check, even when the size already matches. Window
        // and world must both report the new size, or the next step could start while one still
        // has the old.
        do
        {
            yield return null;
            if (Host.Window.DrawableSize == wanted && Host.World.ScreenSize == wanted)
            {
                yield break;
            }
        }
        while (Host.World.Time.TimeSinceStart < end);

        throw new AutomationFailure($"The window stayed at {Host.Window.DrawableSize.X}x{Host.Window.DrawableSize.Y} instead of {width}x{height}");
    }

    public IEnumerator Rotate(string orientation)
    {
        if (!ScreenOrientationExtensions.TryParse(orientation, out var wanted))
        {
            throw new AutomationFailure($"Unknown orientation \"{orientation}\"");
        }

        Host.Screen.Simulate(wanted);
        var end = Host.World.Time.TimeSinceStart + 2;
        do
        {
            yield return null;
            if (Host.Screen.Orientation == wanted)
            {
                yield break;
            }
        }
        while (Host.World.Time.TimeSinceStart < end);

        throw new AutomationFailure($"The screen stayed {Host.Screen.Orientation} ({Host.Window.DrawableSize.X}x{Host.Window.DrawableSize.Y})");
    }

    /// <summary>Drops a file or folder on the window, as a person would from a file manager; ends once the app has had it.</summary>
    public IEnumerator Drop(string path)
    {
        Host.FileDrops.Drop([path]);
        // FileDrops.Deliver empties its queue and calls the listeners in one go, so they have run
        // by the time this step resumes and finds a count of 0.
        while (Host.FileDrops.PendingCount > 0)
        {
            yield return null;
        }
    }

    public IEnumerator Screenshot(string path)
    {
        if (!Host.Window.CanTakeScreenshots)
        {
            Host.World.Logger.Write(Core.LogLevel.Info, $"Screenshot {path} skipped: only a window can take one");
            yield break;
        }

        var full = Path.GetFullPath(path);
        string? error = null;
        var done = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AutomationFailure($"Cannot make the folder for {full}: {e.Message}");
        }

        // The callback only records the outcome; the step itself throws after the wait, so that
        // ScriptRunner catches the failure and reports it with this step's line.
        Host.Window.RequestScreenshot(full, e =>
        {
            error = e;
            done = true;
        });
        while (!done)
        {
            yield return null;
        }

        if (error is not null)
        {
            throw new AutomationFailure($"Cannot save the screenshot {full}: {error}");
        }
    }

    public IEnumerator Dump(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            AtomicFile.WriteAllBytes(full, DumpJson(Host.VisibleElements()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AutomationFailure($"Cannot write {full}: {e.Message}");
        }

        // Makes the method an iterator that yields nothing: its body runs on the first MoveNext,
        // and the runner goes on to the next step before the same frame.
        yield break;
    }

    public IEnumerator ExpectText(string text)
    {
        if (FindText(text) is null)
        {
            throw new AutomationFailure($"No visible text contains \"{text}\"; {DescribeTexts()}");
        }

        yield break;
    }

    public IEnumerator ExpectNoText(string text)
    {
        if (FindText(text) is { } found)
        {
            throw new AutomationFailure($"\"{found.Text}\" is visible at {found.Path}");
        }

        yield break;
    }

    public IEnumerator ExpectScene(string name)
    {
        var scenes = Host.World.Scenes;
        if (!scenes.IsLoaded(name))
        {
            var loaded = string.Join(", ", scenes.LoadedScenes.Select(s => s.Name));
            throw new AutomationFailure($"The scene {name} is not loaded (loaded: {(loaded.Length == 0 ? "none" : loaded)}; active: {scenes.ActiveScene.Name})");
        }

        yield break;
    }

    public IEnumerator Quit()
    {
        // ScriptRunner checks Host.QuitRequested after each finished step and, once it is set,
        // ends the script as passed without running the steps that remain.
        Host.Quit(0);
        yield break;
    }

    /// <summary>The first visible element whose text contains <paramref name="text"/>.</summary>
    public UIElementInfo? FindText(string text) =>
        Host.VisibleElements().FirstOrDefault(e => e.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>The topmost visible control that reacts to the pointer and whose label contains the text.</summary>
    public UIElementInfo? FindInteractable(string text) =>
        Host.VisibleElements().LastOrDefault(e => e.Interactable && e.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Queues the frames, then yields until the frame loop has taken them all. A click away from
    /// the resting pointer queues a move, a press and a release, so three frames pass; ending
    /// sooner would let a following expectation look before the app had seen the release.
    /// </summary>
    private IEnumerator Inject(Action<InputInjector> queue)
    {
        queue(Host.Input);
        while (Host.Input.PendingFrames > 0)
        {
            yield return null;
        }
    }

    private string DescribeTexts()
    {
        // Distinct comes before Take, so repeated labels do not use up the 20 places.
        var texts = Host.VisibleElements().Where(e => !string.IsNullOrWhiteSpace(e.Text)).Select(e => $"\"{e.Text}\"").Distinct().Take(20).ToArray();
        return texts.Length == 0 ? "no text is visible" : "visible: " + string.Join(", ", texts);
    }

    private static byte[] DumpJson(IReadOnlyList<UIElementInfo> elements)
    {
        using var stream = new MemoryStream();
        // Disposing the writer at the end of this block flushes its buffer into the stream;
        // copying the stream before that would lose the end of the JSON.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartArray();
            foreach (var e in elements)
            {
                json.WriteStartObject();
                json.WriteString("path", e.Path);
                json.WriteString("kind", e.Kind);
                json.WriteStartObject("rect");
                json.WriteNumber("x", e.ScreenRect.X);
                json.WriteNumber("y", e.ScreenRect.Y);
                json.WriteNumber("width", e.ScreenRect.Width);
                json.WriteNumber("height", e.ScreenRect.Height);
                json.WriteEndObject();
                json.WriteString("text", e.Text);

                json.WriteBoolean("interactable", e.Interactable);
                json.WriteEndObject();
            }

            json.WriteEndArray();
        }

        return stream.ToArray();
    }
}
