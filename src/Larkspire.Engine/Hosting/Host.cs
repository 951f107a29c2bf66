using Larkspire.Engine.Audio;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting.Automation;
using Larkspire.Engine.Hosting.Fonts;
using Larkspire.Engine.Input.Gestures;
using Larkspire.Engine.Platform;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Hosting;

/// <summary>
/// Runs one world in a window or without one. The hosts differ only in what they create (window, clock,
/// graphics and audio devices); the frame loop, the services and the automation are the same.
/// The app registers its scenes on <see cref="World"/> and names the first one in <see cref="StartScene"/>.
/// </summary>
public abstract class Host : IDisposable
{
    private readonly ScreenService _screen;
    private IHostWindow? _window;
    private IGraphicsDevice? _graphics;
    private FrameLoop? _loop;
    private ISleepInhibitor? _sleepInhibitor;
    private bool _started;
    private bool _firstFrameRun;
    private bool _afterFirstFrameDone;
    private bool _disposed;

    /// <summary>
    /// Makes the world and the services every host gives it: the data folder (with the log file in it), the
    /// preference store, the fonts, the screen and the quit request.
    /// </summary>
    /// <param name="fonts">The fonts, when their reading was started earlier; else they are read here.</param>
    protected Host(HostSettings settings, HostOptions options, bool deterministic, FontLoading? fonts = null)
    {
        Settings = settings;
        Options = options;
        World = new World(new Logger(), deterministic);
        DataFolder = DataFolder.Resolve(options.DataDirectory, settings.DataFolder);
        DataFolder.OpenLog(World.Logger);
        Preferences = PreferenceStore.Open(DataFolder.Path);
        Fonts = fonts?.Take() ?? FontLibrary.Load(settings.Fonts);
        _screen = new ScreenService(World);
        var quit = new QuitRequest();
        quit.Requested += Quit;
        World.Services.Set(DataFolder);
        World.Services.Set(Preferences);
        World.Services.Set(quit);
        World.Services.Set(_screen);
        World.Services.Set(new RandomSource(deterministic ? RandomSource.KDeterministicSeed : null));
        Steps = new AutomationSteps(this);
    }

    public HostSettings Settings { get; }

    public HostOptions Options { get; }

    public World World { get; }

    public FontLibrary Fonts { get; }

    public DataFolder DataFolder { get; }

    public PreferenceStore Preferences { get; }

    /// <summary>The world's screen service: the host's own unless the app registered another.</summary>
    public ScreenService Screen => World.Services.GetOrNull<ScreenService>() ?? _screen;

    public IHostWindow Window => _window ?? throw new InvalidOperationException("The host has no window yet");

    public IGraphicsDevice Graphics => _graphics ?? throw new InvalidOperationException("The host has no graphics device yet");

    /// <summary>Input made up by scripts and tests.</summary>
    public InputInjector Input { get; } = new();

    /// <summary>The steps scripts take, for tests to take them one by one.</summary>
    public AutomationSteps Steps { get; }

    /// <summary>The scene built before the first frame.</summary>
    public string StartScene { get; set; } = "Start";

    public Color Background
    {
        get => Loop.Background;
        set => Loop.Background = value;
    }

    public ScriptRunner? Script => Loop.Script;

    /// <summary>Files and folders dropped on the window; also the world's <see cref="Hosting.FileDrops"/> service.</summary>
    public FileDrops FileDrops => Loop.Drops;

    public bool QuitRequested { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>Runs before every frame's world update with the frame's time.</summary>
    public event Action<float>? FrameStarting
    {
        add => Loop.FrameStarting += value;
        remove => Loop.FrameStarting -= value;
    }

    /// <summary>The frame loop: what the world said after the last frame, and how long its work took.</summary>
    public FrameLoop Frames => Loop;

    private FrameLoop Loop => _loop ?? throw new InvalidOperationException("The host has no window yet");

    /// <summary>Asks the host to stop after this frame, with the process exit code to report.</summary>
    public void Quit(int exitCode = 0)
    {
        if (!QuitRequested)
        {
            QuitRequested = true;
            ExitCode = exitCode;
        }
    }

    /// <summary>Builds the start scene and reads the script, if any. Called by <see cref="Run"/>; tests may call it directly.</summary>
    public void Start()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        World.MakeCurrent();
        Screen.ResizeRequested += size => Window.Resize((int)size.X, (int)size.Y);
        if (Options.Orientation is { } orientation)
        {
            SimulateOrientation(orientation);
        }

        if (World.Scenes.IsRegistered(StartScene))
        {
            World.Scenes.LoadSceneNow(StartScene);
        }
        else
        {
            Log.Error($"There is no scene named {StartScene} to start with");
        }

        if (Options.ScriptPath is { } path)
        {
            RunScript(path);
        }
    }

    /// <summary>Runs frames until the app quits, the window closes or the script ends; returns the exit code.</summary>
    public int Run()
    {
        Start();
        while (!QuitRequested)
        {
            WaitWhileStill();
            RunFrame();
        }

        return ExitCode;
    }

    /// <summary>
    /// In a window, waits while nothing moves until input, a wake-up or the next timed change; returns at once
    /// without a window, or while a script runs. <see cref="Run"/> calls it before every frame.
    /// </summary>
    public void WaitWhileStill()
    {
        Start();
        World.MakeCurrent();
        AfterFirstFrame();
        Loop.RestWhileStill();
    }

    public void RunFrame()
    {
        Start();
        World.MakeCurrent();
        AfterFirstFrame();
        Loop.RunFrame();
        _firstFrameRun = true;

        if (Loop.Script is { IsFinished: false } script && Window.CloseRequested)
        {
            script.Fail("The window was closed before the script ended");
        }

        if (Loop.Script?.Result is { } result && !QuitRequested)
        {
            Report(result);
            Quit(result.Passed ? 0 : HostProgram.KExitFailed);
        }
        else if (Window.CloseRequested)
        {
            Quit(ExitCode);
        }
    }

    /// <summary>Starts a script from its lines; its steps begin before the next frame.</summary>
    public ScriptRunner RunScript(IReadOnlyList<string> lines)
    {
        var (steps, error) = AutomationScript.Parse(lines);
        var runner = new ScriptRunner(Steps, steps);
        if (error is not null)
        {
            runner.FailWith(error);
        }

        Input.InCharge = true;
        Loop.Script = runner;
        return runner;
    }

    /// <summary>The visible UI elements in drawing order (the last one is on top).</summary>
    public IReadOnlyList<UIElementInfo> VisibleElements() => World.GetSystem<UISystem>()?.ListVisibleElements(World) ?? [];

    /// <summary>Simulates a turn of the device, as the orientation key and <c>--orientation</c> do.</summary>
    public void SimulateOrientation(string orientation)
    {
        if (ScreenOrientationExtensions.TryParse(orientation, out var parsed))
        {
            Screen.Simulate(parsed);
        }
        else
        {
            Log.Error($"Unknown orientation {orientation}");
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        World.Dispose();
        _sleepInhibitor?.Dispose();
        (_graphics as IDisposable)?.Dispose();
        _window?.Dispose();
        World.Logger.Dispose();
        Closed();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs last when the host is disposed, after the window and the log file have closed.</summary>
    protected virtual void Closed()
    {
    }

    /// <summary>
    /// Runs once, between the first frame and the next (once the screen's sleep inhibitor is in place); work
    /// that need not delay the first sight of the app starts here.
    /// </summary>
    protected virtual void FirstFrameShown()
    {
    }

    /// <summary>What keeps the screen awake when the app asks it to; null where the host has no screen to keep.</summary>
    protected virtual ISleepInhibitor? CreateSleepInhibitor() => null;

    /// <summary>Called once by each host's constructor with what it made.</summary>
    protected void Attach(IHostWindow window, IHostClock clock, IGraphicsDevice graphics, IAudioDevice audio)
    {
        _window = window;
        _graphics = graphics;
        _loop = new FrameLoop(World, window, clock, Input);
        _loop.OrientationKeyPressed += () => Screen.Simulate(Screen.NextSimulated());
        World.ScreenSize = window.DrawableSize;
        AudioSystem.Install(World, audio);
        World.AddSystem(new UISystem());
        World.Services.Set(_loop.Drops);
        GestureSystem.Install(World);
        World.Services.Set<IGraphicsDevice>(graphics);
        World.Services.Set<IFontProvider>(Fonts);
        World.Services.Set(Fonts);
    }

    /// <summary>Once the first frame is on screen: before resting or the next frame, whichever comes first.</summary>
    private void AfterFirstFrame()
    {
        if (!_firstFrameRun || _afterFirstFrameDone)
        {
            return;
        }

        _afterFirstFrameDone = true;
        // Finding the window to keep awake looks through the display's windows: not worth a later first frame.
        _sleepInhibitor = CreateSleepInhibitor();
        Screen.UseSleepInhibitor(_sleepInhibitor);
        FirstFrameShown();
    }

    private void RunScript(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the script {path}: {e.Message}");
            Quit(HostProgram.KExitUsage);
            return;
        }

        RunScript(lines);
    }

    private static void Report(ScriptResult result)
    {
        if (result.Passed)
        {
            Log.Info("Script passed: every step passed");
        }
        else
        {
            Log.Error($"Script failed at line {result.LineNumber}: {result.LineText}\n  {result.Message}");
        }
    }
}
