using System.Globalization;
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Input;

namespace Larkspire.Engine.UI;

/// <summary>
/// A text box. A press focuses it (it becomes the UI system's selected object) and puts the caret where it
/// landed; typing inserts at the caret up to <see cref="CharacterLimit"/>; Backspace, Delete, the arrows, Home
/// and End edit and move; Enter submits a single line; Escape, a press elsewhere or deselection ends editing.
/// The text shows in <see cref="TextComponent"/> (markup is shown as typed) and <see cref="Placeholder"/> shows
/// while it is empty. Put a <see cref="RectMask"/> on the text's parent to hide text beyond the box; the field
/// keeps the caret in view.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    private int _caret;
    private double _blinkStart;
    private InputCaret? _caretGraphic;

    /// <summary>Raised with the new text after every change made by typing or through <see cref="Text"/>.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when editing ends (focus lost).</summary>
    public event Action<string>? EndEdit;

    /// <summary>Raised with the text when Enter is pressed in a single-line field, before editing ends.</summary>
    public event Action<string>? Submitted;

    public Label? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public LineType LineType { get; set; } = LineType.SingleLine;

    /// <summary>Blinks per second; 0 keeps the caret steady.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public Color CaretColor { get; set; } = new(40, 40, 40);

    /// <summary>In layout units.</summary>
    public float CaretWidth { get; set; } = 2f;

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>The caret's place: the number of characters before it.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            ResetBlink();
        }
    }

    internal bool CaretVisible =>
        CaretBlinkRate <= 0 || ((World.Time.TimeSinceStart - _blinkStart) * CaretBlinkRate % 1.0) < 0.5;

    public void SetTextWithoutNotify(string? value) => SetText(value, notify: false);

    /// <summary>Takes the keyboard, as a press on the field does.</summary>
    public void Focus()
    {
        if (World.GetSystem<UISystem>() is { } ui && ui.Selected != GameObject)
        {
            ui.SetSelected(GameObject);
            return;
        }

        BeginEditing();
    }

    public override void OnSelect()
    {
        base.OnSelect();
        BeginEditing();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        StopEditing();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsFocused && IndexAtScreen(eventData.Position) is { } index)
        {
            CaretPosition = index;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Refresh();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (IsFocused && World.GetSystem<UISystem>() is { } ui && ui.Selected == GameObject)
        {
            ui.SetSelected(null);
        }

        StopEditing();
    }

    protected internal override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsFocused)
        {
            return;
        }

        if (!IsInteractable())
        {
            EndEditingHere();
            return;
        }

        WakeForNextBlink();

        var input = World.Input;
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            Insert(typed);
        }

        foreach (var key in input.KeysPressed)
        {
            if (!IsFocused)
            {
                break;
            }

            HandleKey(key);
        }

        KeepCaretInView();
    }

    private void HandleKey(Key key)
    {
        switch (key)
        {
            case Key.Backspace when _caret > 0:
                var before = StepBack(_caret);
                _caret = before;
                Replace(before, NextBoundary(before) - before, "");
                break;
            case Key.Delete when _caret < _text.Length:
                Replace(_caret, NextBoundary(_caret) - _caret, "");
                break;
            case Key.Left:
                CaretPosition = StepBack(_caret);
                break;
            case Key.Right:
                CaretPosition = NextBoundary(_caret);
                break;
            case Key.Home:
                CaretPosition = 0;
                break;
            case Key.End:
                CaretPosition = _text.Length;
                break;
            case Key.Enter when LineType == LineType.MultiLine:
                Insert("\n");
                break;
            case Key.Enter:
                Raise(Submitted, _text);
                EndEditingHere();
                break;
            case Key.Escape:
                EndEditingHere();
                break;
        }
    }

    private void Insert(string typed)
    {
        var accepted = new System.Text.StringBuilder();
        foreach (var c in typed)
        {
            if (c == '\n' ? LineType == LineType.MultiLine : !char.IsControl(c))
            {
                accepted.Append(c);
            }
        }

        var insert = accepted.ToString();
        if (CharacterLimit > 0)
        {
            var room = CharacterLimit - _text.Length;
            if (room <= 0)
            {
                return;
            }

            if (insert.Length > room)
            {
                insert = insert[..room];
                if (insert.Length > 0 && char.IsHighSurrogate(insert[^1]))
                {
                    insert = insert[..^1];
                }
            }
        }

        if (insert.Length > 0)
        {
            Replace(_caret, 0, insert);
        }
    }

    private void Replace(int start, int length, string insert)
    {
        var text = string.Concat(_text.AsSpan(0, start), insert, _text.AsSpan(start + length));
        _caret = start + insert.Length;
        SetText(text, notify: true);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (LineType == LineType.SingleLine)
        {
            value = value.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
        }

        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        var changed = value != _text;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        ResetBlink();
        Refresh();
        if (changed && notify)
        {
            Raise(ValueChanged, _text);
        }
    }

    private void BeginEditing()
    {
        if (IsFocused || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        IsFocused = true;
        _caret = _text.Length;
        EnsureCaretGraphic();
        ResetBlink();
    }

    private void EndEditingHere()
    {
        if (World.GetSystem<UISystem>() is { } ui && ui.Selected == GameObject)
        {
            ui.SetSelected(null);
        }
        else
        {
            StopEditing();
        }
    }

    private void StopEditing()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        if (TextComponent is { IsAlive: true } label)
        {
            label.ScrollOffset = Vector2.Zero;
        }

        Raise(EndEdit, _text);
    }

    private void Refresh()
    {
        if (TextComponent is { IsAlive: true } label)
        {
            label.RichText = false;
            label.WordWrap = LineType == LineType.MultiLine;
            label.Text = _text;
        }

        if (Placeholder is { IsAlive: true } placeholder)
        {
            placeholder.Enabled = _text.Length == 0;
        }
    }

    private void EnsureCaretGraphic()
    {
        if (TextComponent is not { IsAlive: true } label)
        {
            return;
        }

        if (_caretGraphic is null || !_caretGraphic.IsAlive || _caretGraphic.GameObject != label.GameObject)
        {
            _caretGraphic = label.GameObject.GetComponent<InputCaret>() ?? label.GameObject.AddComponent<InputCaret>();
        }

        _caretGraphic.Field = this;
    }

    private void KeepCaretInView()
    {
        if (TextComponent is not { IsAlive: true } label)
        {
            return;
        }

        var box = label.Transform.Size;
        if (label.GetLayout(box) is not { } layout)
        {
            return;
        }

        var (position, height) = layout.CaretAt(_caret);
        var origin = label.TextOrigin(box, layout) - label.ScrollOffset;
        var caret = origin + position;
        var offset = label.ScrollOffset;
        offset.X = Follow(offset.X, caret.X, 0, box.X);
        offset.Y = LineType == LineType.MultiLine ? Follow(offset.Y, caret.Y, height, box.Y) : 0;
        label.ScrollOffset = offset;
    }

    /// <summary>Shifts a scroll offset just enough that [at, at + extent] lies in [0, box] (its start, if it cannot all fit).</summary>
    private static float Follow(float offset, float at, float extent, float box)
    {
        var shown = at + offset;
        if (shown < 0 || extent >= box)
        {
            return -at;
        }

        return shown + extent > box ? box - extent - at : MathF.Min(0, offset);
    }

    private int? IndexAtScreen(Vector2 screenPoint)
    {
        if (TextComponent is not { IsAlive: true } label)
        {
            return null;
        }

        var box = label.Transform.Size;
        if (label.GetLayout(box) is not { } layout)
        {
            return null;
        }

        var local = label.Transform.ScreenToLocal(screenPoint) - label.TextOrigin(box, layout);
        return layout.IndexAt(local);
    }

    /// <summary>The start of the character (a whole emoji or accented letter) that ends at <paramref name="index"/>.</summary>
    private int StepBack(int index)
    {
        var start = 0;
        while (start < index)
        {
            var next = start + Math.Max(1, StringInfo.GetNextTextElementLength(_text, start));
            if (next >= index)
            {
                return start;
            }

            start = next;
        }

        return Math.Max(0, index - 1);
    }

    private int NextBoundary(int index) =>
        index >= _text.Length ? _text.Length : Math.Min(_text.Length, index + Math.Max(1, StringInfo.GetNextTextElementLength(_text, index)));

    private void ResetBlink() => _blinkStart = World.Time.TimeSinceStart;

    /// <summary>The caret shows and hides every half period; nothing else needs a frame while the field waits.</summary>
    private void WakeForNextBlink()
    {
        if (CaretBlinkRate > 0)
        {
            var halves = Math.Floor((World.Time.TimeSinceStart - _blinkStart) * CaretBlinkRate * 2) + 1;
            World.Motion.WakeAt(_blinkStart + (halves / (CaretBlinkRate * 2)));
        }
    }

    private void Raise(Action<string>? handlers, string text)
    {
        foreach (var listener in handlers?.GetInvocationList() ?? [])
        {
            Guard(() => ((Action<string>)listener).Invoke(text));
        }
    }
}
