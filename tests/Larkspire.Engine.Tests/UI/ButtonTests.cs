/*
 * Sends simulated pointer input to a button and a toggle, then checks their events and their
 * looks. The constructor places the button at (100, 100) with size 200x100, so a pointer at (200,
 * 150) hits its centre, and Count tallies the clicks. Looks change over time, so the tests run
 * frames on the fixture before they compare tints.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private readonly UIFixture _ui = new();
    private readonly Button _button;
    private int _clicks;

    public ButtonTests()
    {
        var canvas = _ui.NewCanvas();
        _button = UIFixture.Box(canvas.GameObject, "button", 100, 100, 200, 100).AddComponent<Button>();
        _button.Clicked += Count;
    }

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData("interactable", 1)]
    [InlineData("not interactable", 0)]
    [InlineData("group not interactable", 0)]
    [InlineData("component disabled", 0)]
    [InlineData("listener throws", 1)]
    public void A_click_raises_clicked_only_while_the_button_accepts_input(string state, int expected)
    {
        switch (state)
        {
            case "not interactable":
                _button.Interactable = false;
                break;
            case "group not interactable":
                // The group goes on the button's parent, so the block has to reach the button
                // through the tree.
                _button.GameObject.Parent!.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "component disabled":
                _button.Enabled = false;
                break;
            case "listener throws":
                // Count is removed and added again so that it runs after the throwing listener; a
                // count of 1 shows that the exception does not stop later listeners.
                _button.Clicked -= Count;
                _button.Clicked += () => throw new InvalidOperationException("listener fault");
                _button.Clicked += Count;
                break;
        }

        _ui.Click(200, 150);

        Assert.Equal(expected, _clicks);
    }

    [Fact]
    public void Pressed_and_disabled_looks_ease_in_over_a_tenth_of_a_second()
    {
        var image = _button.GetComponent<Image>()!;
        _button.PressedScale = 0.9f;
        _ui.Frame();
        Assert.Equal(Color.White, image.TransitionTint);

        _ui.Down(200, 150);
        var halfway = image.TransitionTint;
        // The bounds leave out both ends, the pressed red and white's 255, so a tint that jumps or
        // has not started fails.
        Assert.InRange(halfway.R, _button.Colors.Pressed.R + 1, 254);
        _ui.Frames(5);
        Assert.Equal(_button.Colors.Pressed, image.TransitionTint);
        // Scaling by 0.9 about the centre gives 180x90, and each edge moves in by half the loss:
        // 10 sideways and 5 up or down.
        Assert.Equal(new RectF(110, 105, 180, 90), _button.Transform.ScreenRect);

        _ui.Up();
        // The pointer leaves the button so that resting on it cannot affect the tint compared with
        // Normal.
        _ui.MoveTo(600, 600);
        _ui.Frames(5);
        Assert.Equal(_button.Colors.Normal, image.TransitionTint);
        Assert.Equal(new Vector2(200, 100), _button.Transform.ScreenRect.Size);

        _button.Interactable = false;
        _ui.Frames(6);
        Assert.Equal(SelectableState.Disabled, _button.CurrentState);
        Assert.Equal(_button.Colors.Disabled, image.TransitionTint);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_its_checkmark_follows_without_notice_when_set_quietly()
    {
        var canvas = _ui.NewCanvas();
        var obj = UIFixture.Box(canvas.GameObject, "toggle", 400, 400, 64, 64);
        var mark = UIFixture.Box(obj, "mark", 0, 0, 64, 64).GetComponent<Image>()!;
        var toggle = obj.AddComponent<Toggle>(t => t.Checkmark = mark);
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;

        Assert.False(mark.Enabled);
        _ui.Click(430, 430);
        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        // The quiet set hides the mark but raises no event, so the next click turns the toggle on
        // again and the list reads true, true with no false between.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(mark.Enabled);
        _ui.Click(430, 430);

        Assert.Equal([true, true], changes);
    }

    private void Count() => _clicks++;
}
