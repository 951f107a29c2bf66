using System.Collections;
using System.Numerics;
using Larkspire.Engine.Audio;
using Larkspire.Engine.Backends.Headless;
using Larkspire.Engine.Hosting.Automation;
using Larkspire.Engine.Input;

namespace Larkspire.Engine.Hosting;

/// <summary>
/// The host without a window: every frame lasts 1/60 s, background work runs inline, audio is silent and
/// input comes only from the injector. Two runs of the same steps give the same frames. Tests drive it with
/// the same steps scripts use; a step that fails throws <see cref="AutomationFailure"/>.
/// </summary>
public sealed class HeadlessHost : Host
{
    private readonly HeadlessWindow _window;
    private readonly string? _temporaryDataFolder;

    /// <summary>
    /// A host for the given options; without options (as tests make it) its data folder is a fresh temporary
    /// one, removed when the host is disposed.
    /// </summary>
    public HeadlessHost(HostSettings settings, HostOptions? options = null)
        : this(settings, options ?? HostOptions.Default with { DataDirectory = MakeTemporaryFolder() }, options is null)
    {
    }

    private HeadlessHost(HostSettings settings, HostOptions options, bool ownsDataFolder)
        : base(settings, options with { Headless = true }, deterministic: true)
    {
        _temporaryDataFolder = ownsDataFolder ? options.DataDirectory : null;
        _window = new HeadlessWindow(Options.Width, Options.Height);
        GraphicsDevice = new HeadlessGraphicsDevice();
        Attach(_window, new FixedStepClock(), GraphicsDevice, new SilentAudioDevice());
        Input.InCharge = true;
    }

    public HeadlessGraphicsDevice GraphicsDevice { get; }

    /// <summary>The draw calls of the last frame.</summary>
    public RecordingRenderer Renderer => _window.Renderer;

    protected override void Closed()
    {
        if (_temporaryDataFolder is null)
        {
            return;
        }

        try
        {
            Directory.Delete(_temporaryDataFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Core.Log.Warning($"Cannot remove the temporary data folder {_temporaryDataFolder}: {e.Message}");
        }
    }

    private static string MakeTemporaryFolder() => Directory.CreateTempSubdirectory("headless-host-").FullName;

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    public void RunFor(double seconds) => Run(Steps.Wait(seconds));

    /// <summary>Runs frames until the step ends.</summary>
    public void Run(IEnumerator step)
    {
        Start();
        while (step.MoveNext())
        {
            RunFrame();
        }
    }

    public void Click(float x, float y) => Run(Steps.Click(new Vector2(x, y)));

    public void ClickText(string text) => Run(Steps.ClickText(text));

    public void DoubleClick(float x, float y) => Run(Steps.DoubleClick(new Vector2(x, y)));

    public void Drag(Vector2 from, Vector2 to, double seconds = AutomationScript.KDefaultDragSeconds) => Run(Steps.Drag(from, to, seconds));

    public void Wheel(float delta, Vector2? at = null, bool control = false) => Run(Steps.Wheel(delta, at, control));

    public void Pinch(Vector2 center, float factor, double seconds = AutomationScript.KDefaultPinchSeconds) => Run(Steps.Pinch(center, factor, seconds));

    public void LongPress(Vector2 at, double seconds = AutomationScript.KDefaultLongPressSeconds) => Run(Steps.LongPress(at, seconds));

    public void Swipe(Vector2 from, Vector2 to) => Run(Steps.Swipe(from, to));

    public void PressKey(Key key) => Run(Steps.Key(key));

    public void Type(string text) => Run(Steps.Type(text));

    public void WaitUntilText(string text, double timeoutSeconds = AutomationScript.KDefaultTextTimeout) =>
        Run(Steps.WaitUntilText(text, timeoutSeconds));

    public bool HasText(string text) => Steps.FindText(text) is not null;

    public UI.UIElementInfo? FindText(string text) => Steps.FindText(text);

    /// <summary>Runs a whole script and returns how it ended.</summary>
    public ScriptResult RunScriptToEnd(IReadOnlyList<string> lines)
    {
        Start();
        var runner = RunScript(lines);
        while (!runner.IsFinished)
        {
            RunFrame();
        }

        return runner.Result!;
    }
}
