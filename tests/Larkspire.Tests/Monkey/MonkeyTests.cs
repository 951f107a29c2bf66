namespace Larkspire.Tests.Monkey;

public sealed class MonkeyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_random_walk_through_every_scene_finds_no_fault(int seed)
    {
        var report = MonkeyWalk.Run(seed, 1000);
        Assert.True(report.Passed, report.Describe());
    }
}
