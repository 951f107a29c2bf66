using System.Numerics;

namespace Larkspire.Engine.Input;

public enum Key
{
    None,
    Left,
    Right,
    Up,
    Down,
    Enter,
    Escape,
    Backspace,
    Delete,
    Tab,
    Space,
    Home,
    End,
    F11,
    O,
    Plus,
    Minus,
    Zero,
}

/// <summary>One finger on the screen; the id stays the same from the finger's press to its release.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>
/// What the pointer (the mouse as one finger, or a touch), the touch points and keyboard did this frame. Hosts fill it at the
/// start of each frame; the headless host from injected events, the window from the backend.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _held = [];

    public Vector2 PointerPosition { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    public float WheelDelta { get; private set; }

    public bool Control { get; private set; }

    public bool Shift { get; private set; }

    public string TypedText { get; private set; } = "";

    /// <summary>
    /// The fingers down this frame. Where the platform reports no touch points, the mouse is one finger
    /// (id 0) while its button is held.
    /// </summary>
    public IReadOnlyList<TouchPoint> Touches { get; private set; } = [];

    public IReadOnlyCollection<Key> KeysPressed => _pressed;

    public bool WasPressed(Key key) => _pressed.Contains(key);

    public bool IsHeld(Key key) => _held.Contains(key);

    /// <summary>Replaces this frame's state; called by hosts once per frame before the world runs.</summary>
    public void SetFrame(InputFrame frame)
    {
        var wasDown = PointerDown;
        PointerPosition = frame.PointerPosition;
        PointerDown = frame.PointerDown;
        PointerPressedThisFrame = frame.PointerDown && !wasDown;
        PointerReleasedThisFrame = !frame.PointerDown && wasDown;
        WheelDelta = frame.WheelDelta;
        Control = frame.Control;
        Shift = frame.Shift;
        TypedText = frame.TypedText ?? "";
        Touches = frame.Touches is { Count: > 0 } touches ? touches
            : frame.PointerDown ? [new TouchPoint(0, frame.PointerPosition)]
            : [];
        _pressed.Clear();
        foreach (var k in frame.KeysPressed ?? [])
        {
            _pressed.Add(k);
        }

        _held.Clear();
        foreach (var k in frame.KeysHeld ?? [])
        {
            _held.Add(k);
        }
    }
}

public sealed record InputFrame(
    Vector2 PointerPosition,
    bool PointerDown,
    float WheelDelta = 0,
    bool Control = false,
    bool Shift = false,
    string? TypedText = null,
    IReadOnlyList<Key>? KeysPressed = null,
    IReadOnlyList<Key>? KeysHeld = null,
    IReadOnlyList<TouchPoint>? Touches = null);
