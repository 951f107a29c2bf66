using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting.Automation;
using Larkspire.Engine.Input;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Hosting;

/// <summary>
/// The one frame loop of every host. A frame, in order: the script moves on; the clock gives the frame's
/// time; input is read (from the injector while it is in charge, else from the window); host keys are
/// handled (F11 full screen, O turns the simulated device); the world runs its frame, drawing into the window; the window presents it.
/// </summary>
public sealed class FrameLoop(World world, IHostWindow window, IHostClock clock, InputInjector injector)
{
    public Color Background { get; set; } = Color.White;

    public ScriptRunner? Script { get; set; }

    /// <summary>The key that simulates a turn of the device was pressed (while no text field has the keyboard).</summary>
    public event Action? OrientationKeyPressed;

    /// <summary>Runs before each frame's world update, after its input is known (audio streaming, screen state).</summary>
    public event Action<float>? FrameStarting;

    public void RunFrame()
    {
        Script?.Advance();
        var delta = clock.NextFrameDelta();
        var deviceInput = window.ReadInput();
        var input = injector.InCharge ? injector.Next() : deviceInput;
        if (input.KeysPressed?.Contains(Key.F11) == true)
        {
            window.ToggleFullscreen();
        }

        if (input.KeysPressed?.Contains(Key.O) == true && world.GetSystem<UISystem>() is not { HasKeyboardFocus: true })
        {
            OrientationKeyPressed?.Invoke();
        }

        world.ScreenSize = window.DrawableSize;
        world.Input.SetFrame(input);
        FrameStarting?.Invoke(delta);
        var renderer = window.BeginFrame(Background);
        world.RunFrame(delta, renderer);
        window.EndFrame();
    }
}
