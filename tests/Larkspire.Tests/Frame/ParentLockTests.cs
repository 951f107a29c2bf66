/*
 * Checks the parental gate by opening it through `PopUpManager`, clicking its keys where they are
 * drawn and recording in `_calls` which callback ran. `Open` must come first in a test, since it
 * sets `_gate`, which the tapping helpers and `Desired` read. The tests cover right and wrong
 * entries, cancelling, the repeatable draw and a gate given one option or none.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.UI;
using Larkspire.Popups;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Frame;

/// <summary>The parental gate, driven by clicks on its keys through the pointer routing.</summary>
public sealed class ParentLockTests : IDisposable
{
    private readonly AppHarness _app = new(firstStart: true);
    private readonly List<string> _calls = [];
    private ParentLockPopup _gate = null!;

    public ParentLockTests() => _app.Frames(2);

    public void Dispose() => _app.Dispose();

    private void Open()
    {
        PopUpManager.Instance!.OpenParentLock(() => _calls.Add("unlocked"), () => _calls.Add("failed"));
        // Gives the popup frames to appear and settle before its keys are located on screen.
        _app.Frames(30);
        _gate = _app.World.Scenes.FindObjectOfType<ParentLockPopup>()!;
    }

    private void TapKey(int optionId)
    {
        // `Single` throws unless exactly one key carries the id, so a missing or doubled key fails
        // here.
        var key = _gate.GameObject.GetComponentsInChildren<OptionButton>().Single(b => b.Option!.OptionID == optionId);
        var rect = key.Transform.ScreenRect;
        _app.Host.Click(rect.Center.X, rect.Center.Y);
    }

    private Button Confirm => _gate.validateInputButton!;

    private void Tap(IEnumerable<int> ids)
    {
        foreach (var id in ids)
        {
            TapKey(id);
        }
    }

    /// <summary>
    /// Makes a new array at each read: a stored result keeps the old order after a new draw, while
    /// a fresh read gives the current one.
    /// </summary>
    private int[] Desired => [.. _gate.DesiredInputSequence.Select(o => o.OptionID)];

    private void PressConfirm()
    {
        var rect = Confirm.Transform.ScreenRect;
        _app.Host.Click(rect.Center.X, rect.Center.Y);
    }

    [Fact]
    public void The_gate_names_three_digits_in_words_and_the_right_three_double_taps_unlock_it_once()
    {
        Open();
        Assert.True(_app.Host.HasText(ParentLockPopup.KPanelHeaderText));
        var words = _gate.desiredInputTextObject!.Text.Split(ParentLockPopup.KDesiredInputSeparator);
        Assert.Equal(3, words.Length);
        Assert.All(words, w => Assert.Contains(ParentLockPopup.NumberWords, o => o.instructionDisplayText == w));
        // Three digits, each tapped twice, make six ids.
        Assert.Equal(6, Desired.Length);

        Tap(Desired[..5]);
        Assert.False(Confirm.Interactable, "five taps leave Confirm disabled");
        TapKey(Desired[5]);
        Assert.True(Confirm.Interactable, "the sixth enables it");
        PressConfirm();
        // The repeated press must not call back again; `_calls` still holds one entry.
        PressConfirm();
        Assert.Equal(["unlocked"], _calls);
    }

    /// <summary>
    /// Each function turns the right sequence into a wrong one. With 4,4,7,7,2,2 drawn they give
    /// 4,4,7,7,2,2,4, then 2,2,7,7,4,4, then 4,7,2,4,7,2, and last 5,5,8,8,3,3, where `% 9` wraps
    /// key 8 round to key 0.
    /// </summary>
    public static TheoryData<string, Func<int[], int[]>> WrongInputs => new()
    {
        { "seven taps, the first six right", d => [.. d, d[0]] },
        { "the right options in the wrong order", d => [d[4], d[5], d[2], d[3], d[0], d[1]] },
        { "each option once, then again", d => [d[0], d[2], d[4], d[0], d[2], d[4]] },
        { "single taps of other keys", d => [.. d.Select(i => (i + 1) % 9)] },
    };

    [Theory]
    [MemberData(nameof(WrongInputs))]
    public void A_wrong_input_fails_shakes_the_card_and_draws_a_new_order(string name, Func<int[], int[]> input)
    {
        Open();
        var before = Desired;
        var taps = input(before);
        // If a draw holds the same digit more than once, the changed sequence can equal the right
        // one, for example 4,4,7,7,4,4 reversed. There is then nothing wrong to test, so the case
        // ends.
        if (taps.SequenceEqual(before))
        {
            return;
        }

        Tap(taps);
        PressConfirm();
        Assert.True(_calls.SequenceEqual(["failed"]), $"{name}: {string.Join(", ", _calls)}");
        Assert.False(Confirm.Interactable, name);
        Assert.Empty(_gate.UserInputSequence);
        Assert.Equal("Shaking", _gate.FailAnimator!.CurrentStateInfo.Name);
    }

    [Fact]
    public void Many_quick_taps_then_the_right_sequence_after_a_failure_unlock()
    {
        Open();
        // Twenty taps cannot match a sequence of six, whichever digits were drawn.
        Tap(Enumerable.Repeat(0, 20));
        PressConfirm();
        // Read anew, because the failure may have drawn another sequence.
        Tap(Desired);
        PressConfirm();
        Assert.Equal(["failed", "unlocked"], _calls);
    }

    [Fact]
    public void Closing_the_gate_calls_neither_back_and_removes_it()
    {
        Open();
        // The full right sequence is entered but not confirmed, so the empty `_calls` shows that
        // tapping alone does not unlock.
        Tap(Desired);
        _app.Host.ClickText("Cancel");
        _app.Frames(40);
        Assert.Empty(_calls);
        Assert.Null(_app.World.Scenes.FindObjectOfType<ParentLockPopup>());
    }

    [Fact]
    public void Draws_come_from_the_hosts_seeded_source_so_a_headless_run_knows_its_sequence()
    {
        Open();
        // Stored before the second app exists, because `PopUpManager.Instance` refers to that
        // app's manager from then on.
        var first = Desired;
        using var other = new AppHarness(firstStart: true);
        other.Frames(2);
        PopUpManager.Instance!.OpenParentLock(null, null);
        other.Frames(30);
        var second = other.World.Scenes.FindObjectOfType<ParentLockPopup>()!.DesiredInputSequence.Select(o => o.OptionID);
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_single_option_asks_for_it_six_times_and_none_keeps_the_gate_shut(int count)
    {
        var template = new Template<PopUp>(parent =>
        {
            var gate = (ParentLockPopup)ParentLockPopup.CreateTemplate().Instantiate(parent);
            gate.options = [.. ParentLockPopup.NumberWords.Take(count)];
            return gate;
        });
        // The template has to be replaced before `Open`, which creates the gate from it.
        PopUpManager.Instance!.ParentLockPopup = template;
        Open();
        if (count == 1)
        {
            // The only option left has id 0, so all three draws give it, twice each.
            Assert.Equal([0, 0, 0, 0, 0, 0], Desired);
            return;
        }

        Assert.Empty(Desired);
        Assert.True(_app.World.Logger.Contains(LogLevel.Error, "no options"));
        PressConfirm();
        Assert.Empty(_calls);
    }
}
