using Larkspire.CrashHelper;

namespace Larkspire.Tests.Profiles;

public sealed class ProfileCrashTests : IDisposable
{
    private const int KTrials = 3;
    private const int KKillsEach = 12;
    private const int KChildren = 4;

    private readonly string _dataFolder = Directory.CreateTempSubdirectory("larkspire-crash-").FullName;

    public void Dispose() => Directory.Delete(_dataFolder, recursive: true);

    [Fact]
    public void AProcessKilledAtAnyMomentWhileSavingLeavesEveryFileWholeAndNoneLost()
    {
        // Separate data folders side by side keep the dozens of kills within a few seconds.
        var reports = new CrashTrialReport[KTrials];
        Parallel.For(0, KTrials, trial =>
            reports[trial] = new CrashTrial(Path.Combine(_dataFolder, $"trial-{trial}"), KChildren, seed: trial + 1).Run(KKillsEach));

        Assert.Empty(reports.SelectMany(r => r.Failures));
        Assert.All(reports, r => Assert.Equal(KKillsEach * (KChildren + 1), r.FilesChecked));
        Assert.True(reports.Sum(r => r.Saves) > 0, "no save got through before a kill, so the kills proved nothing");
    }
}
