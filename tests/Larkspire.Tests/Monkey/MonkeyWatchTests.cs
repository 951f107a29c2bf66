/*
 * Feeds fixed lists of moves to MonkeyWalk.Run to show that its checks fire on a real fault and
 * stay quiet otherwise. Plant gives, for each fault name, a setup, the moves, the expected kind
 * and a piece of the message, and Script hands the moves to the walk one step at a time. The
 * remaining tests cover the other side: a clean round trip, a damaged pack whose own errors are
 * forgiven, and equal seeds that give equal walks.
 */
using Larkspire.Engine.Assets;
using Larkspire.Engine.Core;
using Larkspire.Engine.Input;
using Larkspire.Engine.Rendering;
using Larkspire.Frame;
using Larkspire.Start;

namespace Larkspire.Tests.Monkey;

/// <summary>Scripted walks that plant one fault each, so a watch that stopped looking would show here.</summary>
public sealed class MonkeyWatchTests
{
    private const string KBook = "Sam Sat";
    /// <summary>
    /// The leak case loads this page picture and expects its key, with a plus sign before it, in
    /// the fault's message.
    /// </summary>
    private const string KKeptPicture = "sam-sat/en/pages/001";

    private static readonly MonkeyMove[] ToShelf =
    [
        MonkeyMove.Wait(1),
        MonkeyMove.TapText("Kit"),
        MonkeyMove.Wait(4),
    ];

    /// <summary>
    /// Has to follow ToShelf, because its first move taps a tab that is on the shelf.
    /// </summary>
    private static readonly MonkeyMove[] IntoBook = Open(KBook);

    /// <summary>The first level's tab, a tap on the book's card there, then Read on its summary.</summary>
    private static MonkeyMove[] Open(string title) =>
    [
        MonkeyMove.TapText("Level 1"),
        MonkeyMove.Wait(1),
        MonkeyMove.TapCard(title),
        MonkeyMove.Wait(1),
        MonkeyMove.TapText(Larkspire.Library.BookSummaryTemplate.KRead),
        MonkeyMove.Wait(2),
    ];

    public static TheoryData<string> PlantedFaults => ["error", "exception", "overlay", "twice", "leak", "unsettled"];

    [Theory]
    [MemberData(nameof(PlantedFaults))]
    public void A_planted_fault_stops_the_walk_at_its_step_and_the_report_shows_the_steps_before_it(string planted)
    {
        var (setup, moves, kind, says) = Plant(planted);
        var report = MonkeyWalk.Run(0, Script(moves), setup);

        Assert.False(report.Passed, report.Describe());
        Assert.Equal(kind, report.Fault!.Kind);
        Assert.Contains(says, report.Fault.Message, StringComparison.Ordinal);
        // Each planted list ends with a spare wait after the move that should raise the fault. The
        // error case has 5 moves and should stop at step 4, so reaching step 5 would mean that the
        // fault was noticed late or not at all.
        Assert.True(report.StepsTaken < moves.Length, $"the walk went on to step {report.StepsTaken} of {moves.Length}");
        Assert.StartsWith($"#{report.StepsTaken} ", report.LastSteps[^1], StringComparison.Ordinal);
        Assert.Contains("planted", report.Describe(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_round_trip_through_a_book_is_clean_and_brings_the_shelf_back_to_its_level()
    {
        // The expected count of returns is 1 although the shelf is shown twice: the first arrival,
        // from the profile choice, does not count as a return. The final wait gives the way back
        // time to finish.
        MonkeyMove[] moves = [.. ToShelf, .. IntoBook, MonkeyMove.Press(Key.Right, 30), MonkeyMove.Press(Key.Right, 30), MonkeyMove.Press(Key.Escape), MonkeyMove.Wait(3)];
        var report = MonkeyWalk.Run(0, Script(moves));

        Assert.True(report.Passed, report.Describe());
        Assert.Equal(moves.Length, report.StepsTaken);
        Assert.True(report.ReturnsToShelf == 1, report.Describe() + string.Join("\n", report.LastSteps));
        Assert.Contains(SceneNames.KBook, report.ScenesSeen);
    }

    /// <summary>One turn shows the missing page and the text page side by side; three more reach the header cut.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_damaged_book_reads_on_placeholders_and_only_its_own_pictures_may_log_errors(int turns)
    {
        var forgiven = new List<string>();
        var setup = MonkeySetup.SavedChildAndDamagedPack with
        {
            ExpectedError = e =>
            {
                // Only errors about this pack's pictures are forgiven, and each is noted. Any
                // other error gets false and still counts as a fault.
                if (DamagedPack.IsExpected(e))
                {
                    forgiven.Add(e);
                    return true;
                }

                return false;
            },
        };
        MonkeyMove[] moves = [.. ToShelf, .. Open(DamagedPack.KTitle), .. Enumerable.Repeat(MonkeyMove.Press(Key.Right, 20), turns), MonkeyMove.Press(Key.Escape), MonkeyMove.Wait(3)];
        var report = MonkeyWalk.Run(0, Script(moves), setup);

        Assert.True(report.Passed, report.Describe());
        Assert.True(report.ReturnsToShelf == 1, report.Describe() + "\n" + string.Join("\n", report.LastSteps));
        Assert.Contains(SceneNames.KBook, report.ScenesSeen);
        // Without these checks the test could pass without ever reaching the bad pages. The noted
        // errors prove that the missing picture and the text file were both asked for.
        Assert.Contains(forgiven, e => e.Contains(DamagedPack.KKeyPrefix + "missing", StringComparison.Ordinal));
        Assert.Contains(forgiven, e => e.Contains(DamagedPack.KKeyPrefix + "text", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_seed_takes_the_same_steps_to_the_same_end()
    {
        // Two runs of seed 7 must agree in both summary and last steps. The run with seed 8 must
        // differ, which rules out a walk that ignores its seed.
        var first = MonkeyWalk.Run(7, 150);
        var second = MonkeyWalk.Run(7, 150);

        Assert.Equal(first.Describe(), second.Describe());
        Assert.Equal(first.LastSteps, second.LastSteps);
        Assert.NotEqual(first.LastSteps, MonkeyWalk.Run(8, 150).LastSteps);
    }

    /// <summary>
    /// In the overlay case the wait lasts one second longer than the watch's limit, so the limit
    /// surely passes within that step. In the leak case the picture is loaded inside the book and
    /// never released, so the shelf is reached again with one asset more than before. The unsettled
    /// case plants its work before the tap on the profile, so that the queue is already busy when
    /// the shelf first appears.
    /// </summary>
    private static (MonkeySetup Setup, MonkeyMove[] Moves, MonkeyFaultKind Kind, string Says) Plant(string planted) => planted switch
    {
        "error" => (MonkeySetup.Guest, [.. ToShelf, Planted(_ => Log.Error("a planted error")), MonkeyMove.Wait(1)],
            MonkeyFaultKind.ErrorLogged, "a planted error"),
        "exception" => (MonkeySetup.Guest, [.. ToShelf, Planted(h => h.FrameStarting += _ => throw new InvalidOperationException("a planted throw")), MonkeyMove.Wait(1)],
            MonkeyFaultKind.Exception, "a planted throw"),
        "overlay" => (
            new MonkeySetup(BeforeStart: h => h.World.Scenes.Register(nameof(TransitionType.CrossFade), scene => { _ = new GameObject("CoverThatStays"); })),
            [.. ToShelf, Planted(h => h.World.Scenes.LoadSceneAsync(nameof(TransitionType.CrossFade))), MonkeyMove.Wait(MonkeyWatch.KOverlayLimitSeconds + 1), MonkeyMove.Wait(1)],
            MonkeyFaultKind.OverlayStayed, nameof(TransitionType.CrossFade)),
        "twice" => (MonkeySetup.Guest, [.. ToShelf, Planted(h => h.World.Scenes.LoadSceneAsync(SceneNames.Library)), MonkeyMove.Wait(1)],
            MonkeyFaultKind.SceneLoadedTwice, SceneNames.Library),
        "leak" => (MonkeySetup.Guest,
            [.. ToShelf, .. IntoBook, Planted(h => h.World.Services.Get<AssetLoader>().LoadAssetAsync<Sprite>(KKeptPicture)), MonkeyMove.Press(Key.Escape), MonkeyMove.Wait(3), MonkeyMove.Wait(1)],
            MonkeyFaultKind.ShelfLevelChanged, "+" + KKeptPicture),
        "unsettled" => (MonkeySetup.Guest, [MonkeyMove.Wait(1), Planted(KeepTheQueueBusy), MonkeyMove.TapText("Kit"), MonkeyMove.Wait(2), MonkeyMove.Wait(1)],
            MonkeyFaultKind.ShelfNeverSettled, "did not settle"),
        _ => throw new ArgumentOutOfRangeException(nameof(planted), planted, null),
    };

    /// <summary>
    /// The description puts the word "planted" among the report's last steps, where the test looks
    /// for it.
    /// </summary>
    private static MonkeyMove Planted(Action<Engine.Hosting.HeadlessHost> plant) => new("planted fault", plant);

    /// <summary>Work that posts itself again each time it runs, so there is always a completion queued.</summary>
    private static void KeepTheQueueBusy(Engine.Hosting.HeadlessHost host)
    {
        // Each run queues the next one, so the queue is never empty for long; the call below
        // starts the chain.
        void Again() => host.World.MainThread.Post(Again);
        host.World.MainThread.Post(Again);
    }

    /// <summary>
    /// Steps count from 1, so step 1 takes moves[0]. With 5 moves, step 6 gets null, which ends the
    /// walk without a fault.
    /// </summary>
    private static Func<Engine.Hosting.HeadlessHost, int, MonkeyMove?> Script(MonkeyMove[] moves) =>
        (_, step) => step <= moves.Length ? moves[step - 1] : null;
}
