using System.Numerics;
using System.Text;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Input;
using Larkspire.Engine.Rendering;
using Raylib_cs;
using EngineColor = Larkspire.Engine.Core.Color;
using Log = Larkspire.Engine.Core.Log;
using RL = Raylib_cs.Raylib;

namespace Larkspire.Engine.Backends.Raylib;

/// <summary>
/// The app's window: resizable, high-DPI aware, at most 60 frames per second, and none while it rests. Its
/// units are Raylib's screen units (logical pixels); on a high-DPI screen Raylib scales drawing and the mouse,
/// and text picks sharper atlases.
/// <para>
/// Resting waits in the windowing library's own event wait, so it takes no processor time; a timed wake-up or
/// <see cref="Wake"/> from another thread ends it by sending the window an X11 client message through a
/// connection of its own. Where there is no X11 connection it looks for input 30 times a second instead.
/// </para>
/// </summary>
public sealed class RaylibWindow : IHostWindow
{
    private const int KMinimumSide = 320;
    private const double KFrameSeconds = 1.0 / 60;
    private const double KPollSeconds = 1.0 / 30;

    private readonly RaylibRenderer _renderer;
    private readonly List<Key> _pressed = [];
    private readonly List<Key> _held = [];
    private readonly StringBuilder _typed = new();
    private readonly ManualResetEventSlim _woken = new();
    /// <summary>Never set: waiting on it with a timeout sleeps out the rest of a frame without spinning.</summary>
    private readonly ManualResetEventSlim _pacer = new();
    private readonly string _title;
    private readonly Timer _timer;
    private X11Connection? _waker;
    private ulong _windowId;
    private bool _wakerLookedFor;
    private (string Path, Action<string?> Completed)? _screenshot;

    private RaylibWindow(RaylibFontAtlases atlases, string title)
    {
        Atlases = atlases;
        _renderer = new RaylibRenderer(atlases);
        _title = title;
        _timer = new Timer(_ => Wake());
    }

    public RaylibFontAtlases Atlases { get; }

    public Vector2 DrawableSize => new(RL.GetScreenWidth(), RL.GetScreenHeight());

    public bool CloseRequested => RL.WindowShouldClose();

    public bool CanTakeScreenshots => true;

    public bool CanRest => true;

    /// <summary>Opens the window, or returns null when no display can show one.</summary>
    public static RaylibWindow? Open(string title, int width, int height)
    {
        using var x11 = X11Connection.Open();
        if (OperatingSystem.IsLinux() && x11 is null)
        {
            Log.Error("Cannot open a window: no X display is reachable (set DISPLAY, or run with --headless)");
            return null;
        }

        NativeLogRouting.Install();
        RL.SetTraceLogLevel(TraceLogLevel.Info);
        const ConfigFlags KFlags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        // No multisampling: software OpenGL pays for it on every pixel of every frame, and rounded shapes and
        // text are smoothed by their own textures.
        RL.SetConfigFlags(KFlags);
        RL.InitWindow(width, height, title);

        if (!RL.IsWindowReady())
        {
            Log.Error("Cannot open a window on this display (try --headless)");
            return null;
        }

        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(KMinimumSide, KMinimumSide);
        KeepOnScreen();
        return new RaylibWindow(new RaylibFontAtlases(), title);
    }

    /// <summary>Whether the window draws through software OpenGL (asked once a frame has begun).</summary>
    public bool IsSoftwareRendering => _renderer.IsSoftwareRendering;

    /// <summary>Has the driver make its code for copying the screen and for the engine's shaders (between frames).</summary>
    public void WarmUpPasses() => _renderer.WarmUpPasses();

    public InputFrame ReadInput()
    {
        _pressed.Clear();
        _held.Clear();
        foreach (var (key, keys) in RaylibKeyMap.All)
        {
            var (pressed, held) = (false, false);
            foreach (var k in keys)
            {
                pressed |= RL.IsKeyPressed(k) || RL.IsKeyPressedRepeat(k);
                held |= RL.IsKeyDown(k);
            }

            if (pressed)
            {
                _pressed.Add(key);
            }

            if (held)
            {
                _held.Add(key);
            }
        }

        _typed.Clear();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c)))
            {
                _typed.Append(new Rune(c).ToString());
            }
        }

        return new InputFrame(
            RL.GetMousePosition(),
            RL.IsMouseButtonDown(MouseButton.Left),
            WheelDelta: RL.GetMouseWheelMove(),
            Control: RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl),
            Shift: RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift),
            TypedText: _typed.Length == 0 ? null : _typed.ToString(),
            KeysPressed: _pressed.ToArray(),
            KeysHeld: _held.ToArray(),
            Touches: ReadTouches());
    }

    /// <summary>Real touch points when two or more fingers are down; one finger is the mouse already.</summary>
    private static TouchPoint[]? ReadTouches()
    {
        var count = RL.GetTouchPointCount();
        if (count < 2)
        {
            return null;
        }

        var touches = new TouchPoint[count];
        for (var i = 0; i < count; i++)
        {
            touches[i] = new TouchPoint(RL.GetTouchPointId(i), RL.GetTouchPosition(i));
        }

        return touches;
    }

    public IRenderer BeginFrame(EngineColor background)
    {
        RL.BeginDrawing();
        RaylibColourClear.Clear(new Color(background.R, background.G, background.B, background.A));
        _renderer.BeginFrame(DrawableSize, RL.GetWindowScaleDPI().Y);
        return _renderer;
    }

    public void EndFrame()
    {
        _renderer.EndFrame();
        if (_screenshot is { } shot)
        {
            _screenshot = null;
            shot.Completed(Capture(shot.Path));
        }

        RL.EndDrawing();
    }

    public void Rest(double? timeoutSeconds)
    {
        if (_screenshot is not null || timeoutSeconds <= 0)
        {
            return;
        }

        FindWaker();
        if (_waker is not null)
        {
            if (timeoutSeconds is { } seconds)
            {
                _timer.Change(TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
            }

            if (!_woken.IsSet)
            {
                RL.EnableEventWaiting();
                RL.PollInputEvents();
                RL.DisableEventWaiting();
            }

            _timer.Change(Timeout.Infinite, Timeout.Infinite);
            _woken.Reset();
            return;
        }

        var deadline = timeoutSeconds is { } limit ? RL.GetTime() + limit : double.PositiveInfinity;
        while (true)
        {
            var woken = _woken.Wait(TimeSpan.FromSeconds(Math.Min(KPollSeconds, Math.Max(0, deadline - RL.GetTime()))));
            RL.PollInputEvents();
            if (woken || RL.GetTime() >= deadline || SomethingHappened())
            {
                _woken.Reset();
                return;
            }
        }
    }

    public void Wake()
    {
        _woken.Set();
        Volatile.Read(ref _waker)?.Poke(_windowId);
    }

    public void Pace(double frameWorkSeconds)
    {
        var left = KFrameSeconds - frameWorkSeconds;
        if (left > 0.0005)
        {
            _pacer.Wait(TimeSpan.FromSeconds(left));
        }
    }

    public void Resize(int width, int height)
    {
        if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            RL.ToggleBorderlessWindowed();
        }

        RL.SetWindowSize(width, height);
        KeepOnScreen(width, height);
    }

    public void ToggleFullscreen() => RL.ToggleBorderlessWindowed();

    public unsafe IReadOnlyList<string> TakeDroppedFiles()
    {
        if (!RL.IsFileDropped())
        {
            return [];
        }

        var list = RL.LoadDroppedFiles();
        try
        {
            var paths = new List<string>((int)list.Count);
            for (var i = 0; i < list.Count; i++)
            {
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)list.Paths[i]) is { Length: > 0 } path)
                {
                    paths.Add(path);
                }
            }

            return paths;
        }
        finally
        {
            RL.UnloadDroppedFiles(list);
        }
    }

    public void RequestScreenshot(string path, Action<string?> completed) => _screenshot = (path, completed);

    public void Dispose()
    {
        _timer.Dispose();
        _waker?.Dispose();
        _renderer.Dispose();
        Atlases.Dispose();
        RL.CloseWindow();
    }

    /// <summary>Looks for the window's X11 id when it first rests rather than while the app starts.</summary>
    private void FindWaker()
    {
        if (_wakerLookedFor)
        {
            return;
        }

        _wakerLookedFor = true;
        var connection = X11Connection.Open();
        if (connection?.FindWindow(_title) is { } id)
        {
            _windowId = id;
            Volatile.Write(ref _waker, connection);
        }
        else
        {
            connection?.Dispose();
        }
    }

    /// <summary>Input or a window change since the last poll (only the polling rest asks; key presses are not consumed from what input reads).</summary>
    private static bool SomethingHappened() =>
        RL.GetKeyPressed() != 0 || RL.GetMouseDelta() != Vector2.Zero || RL.GetMouseWheelMove() != 0
        || RL.IsMouseButtonPressed(MouseButton.Left) || RL.IsMouseButtonReleased(MouseButton.Left)
        || RL.IsWindowResized() || RL.WindowShouldClose() || RL.IsFileDropped();

    private static string? Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            return RL.ExportImage(image, path) ? null : "Raylib could not write the file";
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Raylib centres new windows; one taller than the screen would be cut off, so move it up.</summary>
    private static void KeepOnScreen(int? width = null, int? height = null)
    {
        var monitor = RL.GetCurrentMonitor();
        var screenW = RL.GetMonitorWidth(monitor);
        var screenH = RL.GetMonitorHeight(monitor);
        var position = RL.GetWindowPosition();
        var w = width ?? RL.GetScreenWidth();
        var h = height ?? RL.GetScreenHeight();
        var x = (int)Math.Clamp(position.X, 0, Math.Max(0, screenW - w));
        var y = (int)Math.Clamp(position.Y, 0, Math.Max(0, screenH - h));
        if (x != (int)position.X || y != (int)position.Y)
        {
            RL.SetWindowPosition(x, y);
        }
    }
}
