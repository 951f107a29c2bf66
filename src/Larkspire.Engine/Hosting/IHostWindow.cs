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
    /// Saves the next drawn frame as a PNG at <paramref name="path"/> and then calls <paramref name="completed"/>
    /// with null, or with the reason it failed.
    /// </summary>
    void RequestScreenshot(string path, Action<string?> completed);
}
