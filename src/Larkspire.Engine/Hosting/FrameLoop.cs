using System.Diagnostics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting.Automation;
using Larkspire.Engine.Input;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Hosting;

/// <summary>
/// The one frame loop of every host. Between frames, when nothing moves and the window can rest, the loop
/// waits for input, a wake-up or the next timed change (<see cref="RestWhileStill"/>). A frame, in order: the script moves on; the clock
/// gives the frame's time; input is read (from the injector while it is in charge, else from the window); host
/// keys are handled (F11 full screen, O turns the simulated device); files dropped on the window are handed to the
/// app; the world runs its frame, drawing into the window; the window presents it and paces the frame rate.
/// </summary>
public sealed class FrameLoop
{
    private readonly World _world;
    private readonly IHostWindow _window;
    private readonly IHostClock _clock;
    private readonly InputInjector _injector;
    private InputFrame? _lastInput;
    private bool _inputActive = true;
    private volatile bool _resting;

    public FrameLoop(World world, IHostWindow window, IHostClock clock, InputInjector injector)
    {
        _world = world;
        _window = window;
        _clock = clock;
        _injector = injector;
        if (window.CanRest)
        {
            world.MainThread.Posted += WakeIfResting;
        }
    }

    public Color Background { get; set; } = Color.White;

    public ScriptRunner? Script { get; set; }

    /// <summary>What was dropped on the window, handed over each frame before the world runs.</summary>
    public FileDrops Drops { get; } = new();

    /// <summary>What the world said before the last frame: whether it moved, or when it would next change.</summary>
    public Rest LastRest { get; private set; } = Rest.Move;

    /// <summary>Seconds the last frame took to update, draw and present, without the wait that paces the frame rate.</summary>
    public double LastFrameWorkSeconds { get; private set; }

    /// <summary>How many times the loop has run the garbage collector asked for at rest.</summary>
    public int CollectionsAtRest { get; private set; }

    /// <summary>How many times the loop has waited instead of drawing.</summary>
    public long RestCount { get; private set; }

    /// <summary>The key that simulates a turn of the device was pressed (while no text field has the keyboard).</summary>
    public event Action? OrientationKeyPressed;

    /// <summary>Runs before each frame's world update, after its input is known (audio streaming, screen state).</summary>
    public event Action<float>? FrameStarting;

    /// <summary>
    /// Whether the loop may wait before the next frame: the window can rest, no script or injected input is
    /// running and the last frame had no input. It then waits when the world reports nothing moving.
    /// </summary>
    public bool MayRest => _window.CanRest && !_injector.InCharge && Script is null or { IsFinished: true } && !_inputActive;

    /// <summary>
    /// Waits, when the loop may rest and the world reports nothing moving, until input, a wake-up or the next
    /// timed change; returns at once otherwise. The host's own run calls it before each frame; tests and
    /// benchmarks that call <see cref="RunFrame"/> themselves get a frame every call.
    /// </summary>
    public void RestWhileStill()
    {
        // Work posted from here on wakes the window; work posted earlier is seen in the world's answer.
        _resting = true;
        LastRest = _world.TakeRest();
        if (MayRest && !LastRest.Moving)
        {
            if (_world.TakeCollectionRequest())
            {
                // Twice: the first moves what survives to the middle generation, the second on to the oldest.
                GC.Collect(1, GCCollectionMode.Forced, blocking: true);
                GC.Collect(1, GCCollectionMode.Forced, blocking: true);
                CollectionsAtRest++;
            }

            RestCount++;
            _window.Rest(LastRest.WakeInSeconds);
            _clock.Rested();
        }

        _resting = false;
    }

    public void RunFrame()
    {
        var started = Stopwatch.GetTimestamp();
        Script?.Advance();
        var delta = _clock.NextFrameDelta();
        var deviceInput = _window.ReadInput();
        var input = _injector.InCharge ? _injector.Next() : deviceInput;
        _inputActive = IsActive(input, _lastInput) || _window.DrawableSize != _world.ScreenSize;
        _lastInput = input;
        if (input.KeysPressed?.Contains(Key.F11) == true)
        {
            _window.ToggleFullscreen();
        }

        if (input.KeysPressed?.Contains(Key.O) == true && _world.GetSystem<UISystem>() is not { HasKeyboardFocus: true })
        {
            OrientationKeyPressed?.Invoke();
        }

        _world.ScreenSize = _window.DrawableSize;
        _world.Input.SetFrame(input);
        Drops.Drop(_window.TakeDroppedFiles());
        _inputActive |= Drops.Deliver();
        FrameStarting?.Invoke(delta);
        var renderer = _window.BeginFrame(Background);
        _world.RunFrame(delta, renderer);
        _window.EndFrame();
        LastFrameWorkSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        _world.Time.LastFrameWorkSeconds = LastFrameWorkSeconds;
        _window.Pace(LastFrameWorkSeconds);
    }

    private void WakeIfResting()
    {
        if (_resting)
        {
            _window.Wake();
        }
    }

    /// <summary>Input that can change what is shown: a move, a press or release, the wheel, keys or typing.</summary>
    private static bool IsActive(InputFrame input, InputFrame? last) =>
        last is null
        || input.PointerPosition != last.PointerPosition
        || input.PointerDown
        || input.Touches is { Count: > 0 }
        || (last.Touches is { Count: > 0 } && input.Touches is not { Count: > 0 })
        || input.PointerDown != last.PointerDown
        || input.WheelDelta != 0
        || !string.IsNullOrEmpty(input.TypedText)
        || input.KeysPressed is { Count: > 0 }
        || input.KeysHeld is { Count: > 0 }
        || (last.KeysHeld is { Count: > 0 } && input.KeysHeld is not { Count: > 0 });
}
