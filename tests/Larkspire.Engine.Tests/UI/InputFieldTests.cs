/*
 * Drives an InputField with simulated clicks, typing and keys, then checks its text, caret, label
 * and events. The constructor builds a 300x40 field at (100, 100) with a text label and a
 * placeholder, and logs the three events as strings in one list, so a test can compare their order
 * as well as their number. Tests that type call Focus first, because typed text goes to the
 * focused field.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.Input;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private readonly UIFixture _ui = new();
    private readonly InputField _field;
    private readonly Label _text;
    private readonly Label _placeholder;
    private readonly List<string> _events = [];

    public InputFieldTests()
    {
        var canvas = _ui.NewCanvas();
        var obj = UIFixture.Box(canvas.GameObject, "field", 100, 100, 300, 40);
        _text = new GameObject("Text", obj).AddComponent<Label>();
        _text.Transform.Stretch();
        _placeholder = new GameObject("Placeholder", obj).AddComponent<Label>(l => l.Text = "Your name");
        _placeholder.Transform.Stretch();
        _field = obj.AddComponent<InputField>(f =>
        {
            f.TextComponent = _text;
            f.Placeholder = _placeholder;
        });
        _field.ValueChanged += t => _events.Add($"changed {t}");
        _field.EndEdit += t => _events.Add($"end {t}");
        _field.Submitted += t => _events.Add($"submit {t}");
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Carets count UTF-16 units, but editing moves by whole visible characters. The emoji takes
    /// two units, so Backspace at 3 removes both and ends at 1. An e with a combining accent is
    /// also one step: Left goes from 3 to 1, and typing x leaves the caret at 2. Tabs and line
    /// breaks are dropped from a single line.
    /// </summary>
    [Theory]
    [InlineData("abc", 3, "type:d", "abcd", 4)]
    [InlineData("abc", 1, "type:X", "aXbc", 2)]
    [InlineData("abc", 3, "Backspace", "ab", 2)]
    [InlineData("abc", 0, "Backspace", "abc", 0)]
    [InlineData("abc", 1, "Delete", "ac", 1)]
    [InlineData("abc", 3, "Delete", "abc", 3)]
    [InlineData("abc", 3, "Left Left type:_", "a_bc", 2)]
    [InlineData("abc", 2, "Home type:>", ">abc", 1)]
    [InlineData("abc", 0, "End type:!", "abc!", 4)]
    [InlineData("abc", 3, "Right Right", "abc", 3)]
    [InlineData("ab", 2, "type:c\td\n", "abcd", 4)]
    [InlineData("a\U0001F44D", 3, "Backspace", "a", 1)]
    [InlineData("a\U0001F44Db", 1, "Right Delete", "a\U0001F44D", 3)]
    [InlineData("ne\u0301", 3, "Left type:x", "nxe\u0301", 2)]
    public void Typing_and_editing_keys_change_the_text_at_the_caret(string initial, int caret, string actions, string expected, int expectedCaret)
    {
        _field.SetTextWithoutNotify(initial);
        Focus();
        // Set after Focus, because the click in Focus moves the caret itself.
        _field.CaretPosition = caret;

        // Actions are separated by spaces, so text typed in a case cannot contain one.
        foreach (var action in actions.Split(' '))
        {
            if (action.StartsWith("type:", StringComparison.Ordinal))
            {
                _ui.Type(action[5..]);
            }
            else
            {
                _ui.Press(Enum.Parse<Key>(action));
            }
        }

        Assert.Equal(expected, _field.Text);
        Assert.Equal(expectedCaret, _field.CaretPosition);
        Assert.Equal(expected, _text.Text);
    }

    [Fact]
    public void Changes_are_announced_once_each_and_quiet_sets_are_not()
    {
        _field.SetTextWithoutNotify("Sam");
        Assert.Equal("Sam", _text.Text);
        Assert.False(_placeholder.Enabled);

        // Setting the same text again and typing nothing are not changes, so only two events are
        // expected below.
        _field.Text = "Sam";
        _field.Text = "Samira";
        Focus();
        _ui.Press(Key.Backspace);
        _ui.Type("");

        Assert.Equal(["changed Samira", "changed Samir"], _events);
        _field.SetTextWithoutNotify("");
        Assert.True(_placeholder.Enabled);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_for_set_text()
    {
        _field.CharacterLimit = 5;
        Focus();
        _ui.Type("abc");
        // Two places are left, so "de" goes in and "fg" is dropped; the "h" then finds the field
        // full.
        _ui.Type("defg");
        _ui.Type("h");
        Assert.Equal("abcde", _field.Text);

        _field.Text = "0123456789";
        Assert.Equal("01234", _field.Text);
    }

    [Fact]
    public void Enter_submits_a_single_line_and_ends_editing()
    {
        Focus();
        _ui.Type("Mo");
        _ui.Press(Key.Enter);

        Assert.False(_field.IsFocused);
        Assert.Null(_ui.UI.Selected);
        // The submit event comes before the end event, and both follow the change.
        Assert.Equal(["changed Mo", "submit Mo", "end Mo"], _events);
        _ui.Type("x");
        Assert.Equal("Mo", _field.Text);
    }

    [Fact]
    public void Enter_starts_a_new_line_in_a_multi_line_field()
    {
        _field.LineType = LineType.MultiLine;
        Focus();
        _ui.Type("one");
        _ui.Press(Key.Enter);
        _ui.Type("two");

        Assert.True(_field.IsFocused);
        Assert.Equal("one\ntwo", _field.Text);
        Assert.True(_text.WordWrap);
    }

    [Theory]
    [InlineData("press elsewhere")]
    [InlineData("escape")]
    [InlineData("made not interactable")]
    [InlineData("deactivated")]
    public void Editing_ends_with_one_notice(string how)
    {
        Focus();
        _ui.Type("Ana");
        switch (how)
        {
            case "press elsewhere":
                _ui.Click(700, 700);
                break;
            case "escape":
                _ui.Press(Key.Escape);
                break;
            case "made not interactable":
                // This case and the next change the field from code and not through input, so a
                // frame runs before the result is checked.
                _field.Interactable = false;
                _ui.Frame();
                break;
            case "deactivated":
                _field.GameObject.SetActive(false);
                _ui.Frame();
                break;
        }

        Assert.False(_field.IsFocused);
        Assert.False(_ui.UI.HasKeyboardFocus);
        Assert.Equal(["changed Ana", "end Ana"], _events);
    }

    [Fact]
    public void A_press_on_the_text_puts_the_caret_at_the_nearest_boundary_and_the_caret_blinks()
    {
        _field.SetTextWithoutNotify("abcdef");
        Focus();
        Assert.True(_ui.UI.HasKeyboardFocus);
        Assert.Equal(6, _field.CaretPosition);

        // Characters are 12 wide here, so a click 37 into the box is nearer to the boundary at 36
        // than to the one at 48.
        _ui.Click(100 + 37, 110);
        Assert.Equal(3, _field.CaretPosition);

        var shown = _ui.Render();
        // The caret is 2 wide and centred on the boundary at 136, so it starts at 135. Its height
        // is one line, 24 x 1.2 = 28.8.
        Assert.Contains(shown.Calls, c => c.StartsWith("rect (135, 100, 2x28.8)", StringComparison.Ordinal));
        // Enough frames to reach the part of the blink in which the caret is not drawn.
        _ui.Frames(36);
        var hidden = _ui.Render();
        Assert.DoesNotContain(hidden.Calls, c => c.StartsWith("rect (135, 100", StringComparison.Ordinal));
    }

    [Fact]
    public void A_single_line_longer_than_the_box_scrolls_to_keep_the_caret_in_view()
    {
        Focus();
        _ui.Type(new string('w', 40));
        // Forty characters of 12 make 480, so the text shifts left by 180 to bring its end to the
        // right edge of the box.
        Assert.Equal(new System.Numerics.Vector2(300 - 480, 0), _text.ScrollOffset);

        _ui.Press(Key.Home);
        Assert.Equal(System.Numerics.Vector2.Zero, _text.ScrollOffset);
    }

    private void Focus()
    {
        // Clicks near the right end of the box, past any short text, so the caret lands at the
        // end.
        _ui.Click(390, 120);
        Assert.True(_field.IsFocused);
        // Drops end events logged up to this point, so that tests compare only what happens after
        // focusing.
        _events.RemoveAll(e => e.StartsWith("end", StringComparison.Ordinal));
    }
}
