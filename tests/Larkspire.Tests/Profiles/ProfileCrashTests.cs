/*
 * Has a seeded trial kill a saving process 30 times, then requires no failures, a full count of
 * checked files and at least one completed save.
 */
using Larkspire.CrashHelper;

namespace Larkspire.Tests.Profiles;

public sealed class ProfileCrashTests : IDisposable
{
    private const int KKills = 30;
    private const int KChildren = 4;

    private readonly string _dataFolder = Directory.CreateTempSubdirectory("larkspire-crash-").FullName;

    public void Dispose() => Directory.Delete(_dataFolder, recursive: true);

    [Fact]
    public void AProcessKilledAtAnyMomentWhileSavingLeavesEveryFileWholeAndNoneLost()
    {
        var report = new CrashTrial(_dataFolder, KChildren, seed: 7).Run(KKills);

        Assert.Empty(report.Failures);
        // 30 × (4 + 1) = 150, so a trial that skipped a file cannot pass.
        Assert.Equal(KKills * (KChildren + 1), report.FilesChecked);
        Assert.True(report.Saves > 0, "no save got through before a kill, so the kills proved nothing");
    }
}
