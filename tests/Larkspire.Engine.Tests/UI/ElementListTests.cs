/*
 * Checks the list of visible UI elements: which are included, in what order, with what text, and
 * whether a click would reach them. The constructor builds one canvas that mixes visible elements
 * with ones that must be left out. Describe turns each entry into one line of text, so that a test
 * can compare the whole list at once.
 */
using System.Numerics;
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;

namespace Larkspire.Engine.Tests.UI;

public sealed class ElementListTests : IDisposable
{
    private readonly UIFixture _ui = new();
    private readonly Canvas _canvas;

    public ElementListTests()
    {
        _canvas = _ui.NewCanvas();
        Button(_canvas.GameObject, "read", "<b>Read</b> me", 100, 100);
        Button(_canvas.GameObject, "off", "Listen", 400, 100).Interactable = false;
        var title = new GameObject("title", _canvas.GameObject).AddComponent<Label>(l => l.Text = "Hello <i>you</i>");
        title.Transform.Place(Vector2.Zero, new Vector2(300, 40), new Vector2(0, 300));
        // Has no text, so it must not be listed.
        new GameObject("empty", _canvas.GameObject).AddComponent<Label>();

        var faded = new GameObject("faded", _canvas.GameObject);
        // Alpha 0 on the group hides everything below it, so "Ghost" must be missing.
        faded.AddComponent<CanvasGroup>().Alpha = 0;
        new GameObject("ghost", faded).AddComponent<Label>(l => l.Text = "Ghost");

        var view = UIFixture.Box(_canvas.GameObject, "view", 0, 500, 300, 100);
        view.AddComponent<RectMask>();
        view.AddComponent<ScrollRect>();
        var below = new GameObject("below", view).AddComponent<Label>(l => l.Text = "Far below");
        // Placed 400 down in a masked view 100 high, so it is clipped away entirely and not
        // listed.
        below.Transform.Place(Vector2.Zero, new Vector2(300, 40), new Vector2(0, 400));
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Visible_elements_are_listed_in_draw_order_with_their_text_and_whether_a_click_reaches_them()
    {
        var elements = _ui.UI.ListVisibleElements(_ui.World);

        // One object gives a line for each listed component, before its children. A button takes
        // its text from the label below it, with the markup removed.
        Assert.Equal(
        [
            "Canvas/read Image '' (100, 100, 200x80)",
            "Canvas/read Button 'Read me' interactable (100, 100, 200x80)",
            "Canvas/read/label Label 'Read me' (100, 100, 200x80)",
            "Canvas/off Image '' (400, 100, 200x80)",
            "Canvas/off Button 'Listen' (400, 100, 200x80)",
            "Canvas/off/label Label 'Listen' (400, 100, 200x80)",
            "Canvas/title Label 'Hello you' (0, 300, 300x40)",
            "Canvas/view Image '' (0, 500, 300x100)",
            "Canvas/view ScrollRect '' interactable (0, 500, 300x100)",
        ], elements.Select(Describe));
    }

    [Fact]
    public void A_control_under_a_popup_is_listed_but_not_reachable()
    {
        var popups = _ui.NewCanvas(sortOrder: 10, name: "Popups");
        var blocker = UIFixture.Box(popups.GameObject, "blocker", 0, 0, 1280, 800);
        // A clear image shows nothing, so it is not listed, yet it still catches clicks meant for
        // the canvas beneath. "OK" comes after it in the same canvas and stays reachable.
        blocker.GetComponent<Image>()!.Color = Color.Clear;
        Button(popups.GameObject, "ok", "OK", 500, 500);

        var elements = _ui.UI.ListVisibleElements(_ui.World);

        Assert.Contains("Canvas/read Button 'Read me' (100, 100, 200x80)", elements.Select(Describe));
        Assert.Contains("Popups/ok Button 'OK' interactable (500, 500, 200x80)", elements.Select(Describe));
        Assert.DoesNotContain(elements, e => e.Path == "Popups/blocker");
    }

    private static Button Button(GameObject parent, string name, string text, float x, float y)
    {
        var obj = UIFixture.Box(parent, name, x, y, 200, 80);
        var label = new GameObject("label", obj).AddComponent<Label>(l => l.Text = text);
        // The label fills the button, which is why both report the same rectangle.
        label.Transform.Stretch();
        return obj.AddComponent<Button>();
    }

    private static string Describe(UIElementInfo e) =>
        $"{e.Path} {e.Kind} '{e.Text}'{(e.Interactable ? " interactable" : "")} {e.ScreenRect}";
}
