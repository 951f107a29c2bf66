/*
 * Hosts frames without a screen. BeginFrame hands its current size to the one recording renderer
 * it owns and returns it for drawing, and EndFrame lets that renderer check its clips. Input is
 * always empty and closing is never requested, so whoever runs the loop must decide when to end
 * it.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Input;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Backends.Headless;

/// <summary>A window that is never shown: its size is whatever was asked for, and it reads no device.</summary>
public sealed class HeadlessWindow(int width, int height) : IHostWindow
{
    public Vector2 DrawableSize { get; private set; } = new(width, height);

    public bool CloseRequested => false;

    public bool CanTakeScreenshots => false;

    public bool IsFullscreen { get; private set; }

    public RecordingRenderer Renderer { get; } = new();

    public InputFrame ReadInput() => new(Vector2.Zero, false);

    public IRenderer BeginFrame(Color background)
    {
        Renderer.BeginFrame(DrawableSize);
        return Renderer;
    }

    public void EndFrame() => Renderer.EndFrame();

    /// <summary>
    /// The renderer's ScreenSize follows only at the next BeginFrame.
    /// </summary>
    public void Resize(int width, int height) => DrawableSize = new Vector2(width, height);

    public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;

    /// <summary>
    /// Calls back before returning, with the reason instead of writing to the path.
    /// </summary>
    public void RequestScreenshot(string path, Action<string?> completed) => completed("only a window can take screenshots");

    public void Dispose()
    {
    }
}
