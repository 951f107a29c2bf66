/*
 * Drives a UI world frame by frame with simulated pointer, wheel and keyboard input. The pointer
 * position and button state are kept between calls, so a press lasts over later frames until Up
 * releases it. MoveTo, Down and Up change that state and then run a frame, and Click and Drag are
 * built from the same steps. Wheel, typed text and keys are passed for a single frame and not
 * kept.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Input;
using Larkspire.Engine.Rendering;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Tests.UI;

/// <summary>A world with the UI system, fake fonts and a 1280×800 window at one pixel per unit; frames of 1/60 s.</summary>
internal sealed class UIFixture : IDisposable
{
    public const float KFrame = 1 / 60f;

    private Vector2 _pointer;
    private bool _down;

    public UIFixture(float width = 1280, float height = 800)
    {
        World = new World();
        World.ScreenSize = new Vector2(width, height);
        // The fonts are registered before the UI system is added, so they are in place when it
        // joins the world.
        World.Services.Set<IFontProvider>(new FakeFonts());
        UI = new UISystem();
        World.AddSystem(UI);
    }

    public World World { get; }

    public UISystem UI { get; }

    public Canvas NewCanvas(int sortOrder = 0, string name = "Canvas")
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        // Constant pixel size keeps canvas units equal to pixels, so a Box can be hit at the
        // coordinates it was placed at.
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An object with a raycast-target image at a rectangle given from the parent's top-left.</summary>
    public static GameObject Box(GameObject parent, string name, float x, float y, float w, float h)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        obj.AddComponent<Image>();
        return obj;
    }

    public void Frame(InputFrame? input = null)
    {
        World.Input.SetFrame(input ?? new InputFrame(_pointer, _down));
        World.RunFrame(KFrame);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    public void MoveTo(float x, float y)
    {
        _pointer = new Vector2(x, y);
        Frame();
    }

    public void Down(float x, float y)
    {
        _pointer = new Vector2(x, y);
        _down = true;
        Frame();
    }

    public void Up()
    {
        _down = false;
        Frame();
    }

    public void Click(float x, float y)
    {
        Down(x, y);
        Up();
    }

    public void Drag(float x1, float y1, float x2, float y2, int steps = 6)
    {
        Down(x1, y1);
        // Counting from 1 to steps ends exactly on the target before the release. With the default
        // of 6, a drag takes 8 frames: press, six moves, release.
        for (var i = 1; i <= steps; i++)
        {
            _pointer = Vector2.Lerp(new Vector2(x1, y1), new Vector2(x2, y2), i / (float)steps);
            Frame();
        }

        Up();
    }

    public void Wheel(float x, float y, float delta, bool control = false)
    {
        _pointer = new Vector2(x, y);
        Frame(new InputFrame(_pointer, _down, delta, control));
    }

    public void Type(string text) => Frame(new InputFrame(_pointer, _down, TypedText: text));

    public void Press(params Key[] keys) => Frame(new InputFrame(_pointer, _down, KeysPressed: keys));

    public RecordingRenderer Render()
    {
        // Drawing also advances the world by one frame, so animations and timers move on too.
        var renderer = new RecordingRenderer(World.ScreenSize);
        World.Input.SetFrame(new InputFrame(_pointer, _down));
        World.RunFrame(KFrame, renderer);
        return renderer;
    }

    public void Dispose() => World.Dispose();
}
