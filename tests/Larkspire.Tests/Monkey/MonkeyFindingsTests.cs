using Larkspire.Engine.Input;
using Larkspire.Frame;
using Larkspire.Start;

namespace Larkspire.Tests.Monkey;

/// <summary>Faults random walks ran into, cut down to the few moves that show each one.</summary>
public sealed class MonkeyFindingsTests
{
    [Theory]
    [InlineData(0.6)]
    [InlineData(0.8)]
    public void Back_while_the_curtain_that_opened_a_book_still_uncovers_leaves_no_second_curtain_and_the_way_back_still_works(double secondsAfterTap)
    {
        MonkeyMove[] moves =
        [
            MonkeyMove.Wait(1),
            MonkeyMove.TapText("Kit"),
            MonkeyMove.Wait(2),
            MonkeyMove.TapText("Level 1"),
            MonkeyMove.Wait(1),
            MonkeyMove.TapCard("Sam Sat"),
            MonkeyMove.Wait(1),
            MonkeyMove.TapText(Larkspire.Library.BookSummaryTemplate.KRead),
            MonkeyMove.Wait(secondsAfterTap),
            MonkeyMove.Press(Key.Escape),
            MonkeyMove.Wait(4),
            MonkeyMove.Press(Key.Escape),
            MonkeyMove.Wait(3),
        ];

        var report = MonkeyWalk.Run(0, (_, step) => step <= moves.Length ? moves[step - 1] : null);

        Assert.True(report.Passed, report.Describe());
        Assert.Equal(moves.Length, report.StepsTaken);
        Assert.Contains(SceneNames.KBook, report.ScenesSeen);

        // Whether the early press is taken or ignored, the child ends up back on the shelf.
        Assert.Equal(1, report.ReturnsToShelf);
    }
}
