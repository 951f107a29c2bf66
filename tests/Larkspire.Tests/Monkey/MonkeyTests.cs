namespace Larkspire.Tests.Monkey;

public sealed class MonkeyTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void A_random_walk_through_every_scene_finds_no_fault(int seed, bool savedChild)
    {
        var report = MonkeyWalk.Run(seed, 1000, savedChild ? MonkeySetup.SavedChild : MonkeySetup.Guest);
        Assert.True(report.Passed, report.Describe());
    }
}
