namespace Larkspire.Tests.Monkey;

public sealed class MonkeyTests
{
    public static TheoryData<int, string> Walks => new() { { 1, "guest" }, { 2, "saved child" }, { 3, "saved child, damaged pack" } };

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_random_walk_through_every_scene_finds_no_fault(int seed, string setup)
    {
        var report = MonkeyWalk.Run(seed, 1000, MonkeySetup.All.Single(s => s.Name == setup));
        Assert.True(report.Passed, report.Describe());
    }
}
