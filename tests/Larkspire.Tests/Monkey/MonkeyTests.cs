/*
 * Runs one seeded random walk per setup in parallel, prints each report, and requires that no walk
 * met a fault and that together they reached the named scenes and popups.
 */
using Xunit.Abstractions;

namespace Larkspire.Tests.Monkey;

public sealed class MonkeyTests(ITestOutputHelper output)
{
    private const int KSteps = 800;

    /// <summary>One walk per setup (seeds 1, 2, 3), side by side: each walk keeps its host on its own thread.</summary>
    [Fact]
    public async Task Random_walks_through_every_scene_and_popup_find_no_fault()
    {
        var walks = Enumerable.Range(1, MonkeySetup.All.Count).Select(seed => Task.Run(() => MonkeyWalk.Run(seed, KSteps, MonkeySetup.ForSeed(seed))));
        var reports = await Task.WhenAll(walks);
        foreach (var report in reports)
        {
            output.WriteLine(report.Describe());
        }

        // Checked before the step count, so a stopped walk fails with its replay details, not a
        // bare number.
        Assert.True(reports.All(r => r.Passed), string.Join("\n\n", reports.Where(r => !r.Passed).Select(r => r.Describe())));
        Assert.All(reports, r => Assert.Equal(KSteps, r.StepsTaken));
        Assert.All(reports, r => Assert.True(r.ReturnsToShelf >= 5, r.Describe()));
        // Scenes are pooled because one seed alone need not reach them all.
        var scenes = reports.SelectMany(r => r.ScenesSeen).ToHashSet();
        Assert.Superset(new HashSet<string> { "Start", "Library", "Book", "CircleSwipe", "CurtainClose" }, scenes);
        Assert.Superset(new HashSet<string> { "ContinueReading", "ReviewRatingPopup" }, reports.SelectMany(r => r.PopupsSeen).ToHashSet());
    }
}
