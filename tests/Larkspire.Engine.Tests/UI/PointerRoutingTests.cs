/*
 * Checks which object receives pointer, wheel and selection notices, and in what order. Target
 * makes a box with a Probe that writes to the journal of the running test, and the fixture then
 * plays presses, moves and wheel turns at screen positions. Most assertions read that journal; the
 * selection test and the button checks ask the controls and the UI directly. Objects created later
 * under the same parent lie on top of earlier ones, and the expected receivers depend on that
 * order.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Tests.UI;

public sealed class PointerRoutingTests : IDisposable
{
    private readonly UIFixture _ui = new();
    /// <summary>
    /// Shared by the probes that Target creates, so notices to different objects stay in the order
    /// they arrived.
    /// </summary>
    private readonly List<string> _journal = [];

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// A covers 0 to 200 and B 100 to 300 on both axes, so 150,150 lies in both, 50,50 only in A
    /// and 350,350 in neither. An empty expected string means that nobody was clicked.
    /// </summary>
    [Theory]
    [InlineData("overlap", 150, 150, "B")]
    [InlineData("overlap", 50, 50, "A")]
    [InlineData("overlap", 350, 350, "")]
    [InlineData("inactive", 150, 150, "A")]
    [InlineData("inactive parent", 150, 150, "A")]
    [InlineData("clipped", 150, 150, "A")]
    [InlineData("clipped", 110, 110, "B")]
    [InlineData("group lets through", 150, 150, "A")]
    [InlineData("not a raycast target", 150, 150, "A")]
    [InlineData("transparent still catches", 150, 150, "B")]
    [InlineData("higher sort order", 150, 150, "C")]
    [InlineData("child routes up", 150, 150, "B")]
    public void The_pointer_reaches_the_topmost_target_under_it(string scenario, float x, float y, string expected)
    {
        var canvas = _ui.NewCanvas();
        var a = Target(canvas.GameObject, "A", 0, 0, 200, 200);
        GameObject b;
        switch (scenario)
        {
            case "inactive":
                b = Target(canvas.GameObject, "B", 100, 100, 200, 200);
                b.SetActive(false);
                break;
            case "inactive parent":
                var holder = new GameObject("holder", canvas.GameObject);
                holder.Transform.Stretch();
                b = Target(holder, "B", 100, 100, 200, 200);
                holder.SetActive(false);
                break;
            case "clipped":
                var mask = new GameObject("mask", canvas.GameObject);
                // The mask leaves only 100 to 120 of B visible. A click at 110 reaches B, while
                // one at 150 is outside the mask and falls through to A.
                mask.Transform.Place(Vector2.Zero, new Vector2(120, 120));
                mask.AddComponent<RectMask>();
                b = Target(mask, "B", 100, 100, 200, 200);
                break;
            case "group lets through":
                b = Target(canvas.GameObject, "B", 100, 100, 200, 200);
                b.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "not a raycast target":
                b = Target(canvas.GameObject, "B", 100, 100, 200, 200);
                b.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "transparent still catches":
                b = Target(canvas.GameObject, "B", 100, 100, 200, 200);
                // Visibility does not decide the hit: a fully transparent image still takes the
                // click from A.
                b.GetComponent<Image>()!.Color = Color.Clear;
                break;
            case "higher sort order":
                var over = _ui.NewCanvas(sortOrder: 5, name: "over");
                Target(over.GameObject, "C", 0, 0, 400, 400);
                // Moving the canvas to the front of the sibling list rules out sibling order as
                // the cause, so only sort order 5 can put C above A.
                over.GameObject.SetSiblingIndex(0);
                break;
            case "child routes up":
                // This B is a bare object with a probe and no image of its own. The picture inside
                // it, covering 100 to 200, is what the pointer hits, and the click has to travel
                // up to the parent's handler.
                b = new GameObject("B", canvas.GameObject);
                b.Transform.Place(Vector2.Zero, new Vector2(300, 300));
                b.AddComponent<Probe>(p => p.Journal = _journal);
                UIFixture.Box(b, "picture", 100, 100, 100, 100);
                break;
            default:
                Target(canvas.GameObject, "B", 100, 100, 200, 200);
                break;
        }

        _ui.Click(x, y);

        // Keeps the click notices and cuts each down to the name before the colon. Were two
        // objects clicked, the result would be "A,B" and the comparison would fail.
        Assert.Equal(expected, string.Join(",", _journal.Where(e => e.EndsWith(":click", StringComparison.Ordinal)).Select(e => e[..e.IndexOf(':')])));
        Assert.True(a.IsAlive);
    }

    [Fact]
    public void A_press_released_elsewhere_is_not_a_click()
    {
        var canvas = _ui.NewCanvas();
        Target(canvas.GameObject, "A", 0, 0, 100, 100);
        Target(canvas.GameObject, "B", 200, 0, 100, 100);

        _ui.Down(50, 50);
        // Two units of movement are too little to start a drag, which is why begin-drag appears
        // only after B:enter.
        _ui.MoveTo(52, 50);
        // The button is still held, so this acts as a move to B and B gets no down notice. A
        // pressed object keeps the gesture: the drag, up and end-drag notices go to A even though
        // the pointer is over B.
        _ui.Down(250, 50);
        _ui.Up();

        Assert.Equal(["A:enter", "A:select", "A:down", "A:exit", "B:enter", "A:begin-drag", "A:drag", "A:up", "A:end-drag"], _journal);
    }

    [Fact]
    public void Dragging_a_scroll_view_behind_a_button_cancels_the_button_press()
    {
        var canvas = _ui.NewCanvas();
        Target(canvas.GameObject, "list", 0, 0, 400, 400);
        // The button is a child of the list. It takes the press, but the list's probe handles
        // drags, so a drag begun on the button belongs to the list.
        var button = UIFixture.Box(canvas.GameObject.FindChild("list")!, "button", 50, 50, 100, 100).AddComponent<Button>();
        var clicks = 0;
        button.Clicked += () => clicks++;

        _ui.Down(100, 100);
        Assert.True(button.IsPointerDown);
        _ui.Drag(100, 100, 100, 40);

        Assert.Equal(0, clicks);
        Assert.False(button.IsPointerDown);
        // One drag can report several moves, so repeats are dropped before the first two kinds are
        // compared.
        Assert.Equal(["list:begin-drag", "list:drag"], _journal.Where(e => e.Contains("drag", StringComparison.Ordinal)).Distinct().Take(2));
        Assert.Equal("list:end-drag", _journal[^1]);

        // Only the dragged press was cancelled; the next plain click counts again.
        _ui.Click(100, 100);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Quick_clicks_in_one_place_count_up_and_a_pause_starts_again()
    {
        var canvas = _ui.NewCanvas();
        var probe = Target(canvas.GameObject, "A", 0, 0, 200, 200).GetComponent<Probe>()!;

        _ui.Click(50, 50);
        // A shift of 2,1 still counts as the same place. The 30 frames of waiting restart the
        // count, and so does the jump to 150,150, even without a pause.
        _ui.Click(52, 51);
        _ui.Click(52, 51);
        _ui.Frames(30);
        _ui.Click(52, 51);
        _ui.Click(150, 150);

        Assert.Equal([1, 2, 3, 1, 1], probe.ClickCounts);
    }

    [Fact]
    public void A_press_selects_the_control_under_it_and_a_press_on_nothing_deselects()
    {
        var canvas = _ui.NewCanvas();
        var a = UIFixture.Box(canvas.GameObject, "A", 0, 0, 100, 100);
        a.AddComponent<Button>();
        var b = UIFixture.Box(canvas.GameObject, "B", 200, 0, 100, 100);
        b.AddComponent<Button>();
        var off = UIFixture.Box(canvas.GameObject, "off", 400, 0, 100, 100);
        off.AddComponent<Button>().Interactable = false;

        _ui.Click(50, 50);
        Assert.Equal(a, _ui.UI.Selected);
        _ui.Click(250, 50);
        Assert.Equal(b, _ui.UI.Selected);
        Assert.False(a.GetComponent<Button>()!.IsSelected);
        Assert.True(b.GetComponent<Button>()!.IsSelected);
        // Pressing a button that is not interactable clears the selection just as a press on empty
        // space would, and does not leave B selected.
        _ui.Click(450, 50);
        Assert.Null(_ui.UI.Selected);
        Assert.False(b.GetComponent<Button>()!.IsSelected);
    }

    [Fact]
    public void The_wheel_goes_to_the_handler_under_the_pointer()
    {
        var canvas = _ui.NewCanvas();
        Target(canvas.GameObject, "A", 0, 0, 100, 100);
        Target(canvas.GameObject, "B", 200, 0, 100, 100);

        // No press comes first: the pointer position alone picks the receiver, and the amount
        // arrives unchanged as -2.
        _ui.Wheel(250, 50, -2);

        Assert.Contains("B:scroll -2", _journal);
        Assert.DoesNotContain(_journal, e => e.StartsWith("A:scroll", StringComparison.Ordinal));
    }

    /// <summary>
    /// The name becomes the prefix of the journal entries, so tests that compare entries need
    /// distinct names. The box also carries the Image that some scenarios change.
    /// </summary>
    private GameObject Target(GameObject parent, string name, float x, float y, float w, float h)
    {
        var obj = UIFixture.Box(parent, name, x, y, w, h);
        obj.AddComponent<Probe>(p => p.Journal = _journal);
        return obj;
    }
}
