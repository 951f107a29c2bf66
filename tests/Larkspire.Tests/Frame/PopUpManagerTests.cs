/*
 * Checks how `PopUpManager` shows, queues, closes and cleans popups, and when it raises its
 * events. Each test runs in its own app; the constructor records `OnShow` and `OnHide` in
 * `_events`, and tests clear that list when only later events matter. Closing has two stages that
 * the tests keep apart: the animator's show flag drops at once, while the object lives on until
 * its closing animation ends.
 */
using Larkspire.Engine.Core;
using Larkspire.Popups;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Frame;

public sealed class PopUpManagerTests : IDisposable
{
    private readonly AppHarness _app = new(firstStart: true);
    private readonly List<string> _events = [];
    private readonly PopUpManager _manager;
    private readonly Template<DefaultPopup> _template = DefaultPopup.CreateTemplate();

    public PopUpManagerTests()
    {
        // The manager is read only after the app has run its first frames.
        _app.Frames(2);
        _manager = PopUpManager.Instance!;
        _manager.OnShow += () => _events.Add("show");
        _manager.OnHide += () => _events.Add("hide");
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Open_over_two_listed_popups_closes_both_before_showing_the_new_one()
    {
        var a = _manager.Queue(_template);
        var b = _manager.Queue(_template);
        // `Queue` lists only the first popup and leaves the second waiting, so `b` is added by
        // hand to get two listed at once.
        _manager.PopUps.Add(b);
        _events.Clear();

        var c = _manager.Open(_template);

        // One hide covers both popups closed, and it comes before the show of the new one.
        Assert.Equal(["hide", "show"], _events);
        Assert.Equal([c], _manager.PopUps);
        Assert.False(a.PopUpAnimator!.GetBool(PopUp.KShow));
        Assert.False(b.PopUpAnimator!.GetBool(PopUp.KShow));
        Assert.True(c.PopUpAnimator!.GetBool(PopUp.KShow));
        // Enough frames for the closing animations to finish, after which the closed popup is
        // destroyed.
        _app.Frames(60);
        Assert.False(a.IsAlive);
        Assert.True(c.IsAlive);
    }

    [Fact]
    public void Queued_popups_wait_for_the_shown_one_to_finish_closing()
    {
        var first = _manager.Queue(_template);
        var second = _manager.Queue(_template);
        var third = _manager.Queue(_template);
        // Waiting popups already exist, but they are not listed and their show flag is off.
        Assert.Equal([first], _manager.PopUps);
        Assert.False(second.PopUpAnimator!.GetBool(PopUp.KShow));
        _app.Frames(30);

        _manager.Close(first);
        // The hide is raised by `Close` itself, while the first popup is still animating; the
        // queue moves on only when that popup is gone.
        Assert.Equal(["show", "hide"], _events);
        _app.Until(() => !first.IsAlive, what: "the first popup's closing animation");

        // The whole queue is released together: both waiting popups are listed and shown, not just
        // the next one.
        Assert.Equal([second, third], _manager.PopUps);
        Assert.True(second.PopUpAnimator.GetBool(PopUp.KShow));
        Assert.True(third.PopUpAnimator!.GetBool(PopUp.KShow));
    }

    [Fact]
    public void Closing_the_last_popup_hides_and_closing_one_of_two_does_not()
    {
        var a = _manager.Queue(_template);
        var b = _manager.Queue(_template);
        _manager.PopUps.Add(b);
        _events.Clear();
        _manager.Close(a);
        // `b` is still listed, so something remains on screen and no hide is raised.
        Assert.Empty(_events);
        _manager.Close(b);
        Assert.Equal(["hide"], _events);

        // The list is already empty, and closing `a` a second time raises another hide.
        _manager.Close(a);
        Assert.Equal(["hide", "hide"], _events);
    }

    [Fact]
    public void A_cleaned_popup_raises_no_closed_event_and_is_destroyed_at_once()
    {
        var popUp = _manager.OpenDefault("Hello there")!;
        var closed = 0;
        popUp.PopUpClosed += () => closed++;
        _app.Frames(30);
        Assert.True(_app.Host.HasText("Hello there"));

        _manager.CleanAll();
        // A single frame is enough because cleaning skips the closing animation, unlike `Close`.
        _app.Frames(1);

        Assert.Equal(0, closed);
        Assert.False(popUp.IsAlive);
        Assert.False(_app.Host.HasText("Hello there"));
    }

    [Fact]
    public void The_okay_button_closes_the_message_popup_through_its_animation()
    {
        var popUp = _manager.OpenDefault("Time for bed")!;
        var closed = 0;
        popUp.PopUpClosed += () => closed++;
        _app.Frames(30);
        _app.Host.ClickText("OK");
        _app.Until(() => !popUp.IsAlive, what: "the popup to close");
        // Counted after the popup is gone, so a second raise at the end of the animation would be
        // caught.
        Assert.Equal(1, closed);
        Assert.Empty(_manager.PopUps);
    }

    [Fact]
    public void The_backdrop_catches_taps_meant_for_the_scene_beneath()
    {
        var tapped = 0;
        var canvas = new GameObject("Scene");
        canvas.AddComponent<Engine.UI.Canvas>();
        var buttonObject = new GameObject("Under", canvas);
        buttonObject.Transform.Stretch();
        buttonObject.AddComponent<Engine.UI.Image>();
        buttonObject.AddComponent<Engine.UI.Button>().Clicked += () => tapped++;
        _app.Frames(1);
        _app.Host.Click(40, 40);
        // Proves first that the point hits the button; without this the unchanged count below
        // could come from a missed click.
        Assert.Equal(1, tapped);

        _manager.OpenDefault("Look here");
        _app.Frames(30);
        _app.Host.Click(40, 40);
        // The same point is clicked again, and the count stays at 1 because the popup's backdrop
        // is now on top.
        Assert.Equal(1, tapped);
    }

    [Fact]
    public void A_message_popup_shows_the_version_line_only_when_it_has_the_label()
    {
        var withVersion = _manager.Open(DefaultPopup.CreateTemplate(withOkay: false, withVersion: true));
        Assert.StartsWith("App Version: ", withVersion.VersionText!.Text, StringComparison.Ordinal);
        Assert.Contains(" OS: ", withVersion.VersionText.Text, StringComparison.Ordinal);
        var plain = _manager.Open(DefaultPopup.CreateTemplate(withOkay: false, withVersion: false));
        // The template decides which parts exist, so a part left out is null rather than hidden.
        Assert.Null(plain.VersionText);
        Assert.Null(plain.OkayButton);
    }
}
