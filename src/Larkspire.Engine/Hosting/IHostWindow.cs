using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Input;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Hosting;

/// <summary>
/// Where frames are shown and input comes from: a real window, or none at all. All members are called on
/// the main thread by the frame loop, in the order ReadInput, BeginFrame, EndFrame once per frame.
/// </summary>
public interface IHostWindow : IDisposable
{
    /// <summary>The drawable area in pixels (on a high-DPI screen, physical pixels).</summary>
    Vector2 DrawableSize { get; }

    /// <summary>The person closed the window.</summary>
    bool CloseRequested { get; }

    bool CanTakeScreenshots { get; }

    /// <summary>What the person did since the last frame, in drawable pixels.</summary>
    InputFrame ReadInput();

    IRenderer BeginFrame(Color background);

    void EndFrame();

    /// <summary>Asks for a drawable area of this many pixels.</summary>
    void Resize(int width, int height);

    void ToggleFullscreen();

    /// <summary>
    /// True when the window can wait for input instead of drawing frames nobody needs; false keeps a frame
    /// loop drawing every frame (the headless window, whose frames are fixed time steps).
    /// </summary>
    bool CanRest => false;

    /// <summary>
    /// Blocks until something happens to the window (input, a resize, an uncovering), <see cref="Wake"/> is
    /// called, or <paramref name="timeoutSeconds"/> pass (null: no time limit). The next frame is drawn after it.
    /// </summary>
    void Rest(double? timeoutSeconds)
    {
    }

    /// <summary>Ends a <see cref="Rest"/> early; callable from any thread.</summary>
    void Wake()
    {
    }

    /// <summary>Waits out the rest of the frame's time after it has been shown, to keep a steady frame rate.</summary>
    void Pace(double frameWorkSeconds)
    {
    }

    /// <summary>The full paths of the files and folders dropped on the window since the last call.</summary>
    IReadOnlyList<string> TakeDroppedFiles() => [];

    /// <summary>
    /// Saves the next drawn frame as a PNG at <paramref name="path"/> and then calls <paramref name="completed"/>
    /// with null, or with the reason it failed.
    /// </summary>
    void RequestScreenshot(string path, Action<string?> completed);
}
