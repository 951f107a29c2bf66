using Larkspire.Catalogue;
using Larkspire.Engine.Hosting;
using Larkspire.Profiles;

namespace Larkspire.Tests.Monkey;

/// <summary>
/// What a walk changes about the app: its data folder before the app reads it, the app before its start
/// (scenes, services) and after its first frame (once the long-lived services exist), and which logged errors
/// are the app rightly reporting bad input rather than a fault.
/// </summary>
public sealed record MonkeySetup(
    string Name = "custom",
    Action<HeadlessHost>? BeforeStart = null,
    Action<HeadlessHost>? AfterFirstFrame = null,
    Action<string>? PrepareData = null,
    Func<string, bool>? ExpectedError = null)
{
    public const string KParent = "monkey@example.org";

    /// <summary>No child chosen yet, though the family has one, so the profile selection can lead back in.</summary>
    public static MonkeySetup Guest { get; } = new("guest", AfterFirstFrame: _ => SaveChild(makeActive: false));

    /// <summary>Reads as a saved child, so progress is kept and a book left half-read offers to continue.</summary>
    public static MonkeySetup SavedChild { get; } = new("saved child", AfterFirstFrame: _ => SaveChild(makeActive: true));

    /// <summary>A saved child with a damaged book on the shelf beside the starter library.</summary>
    public static MonkeySetup SavedChildAndDamagedPack { get; } = SavedChild with { Name = "saved child, damaged pack", PrepareData = DamagedPack.Write, ExpectedError = DamagedPack.IsExpected };

    /// <summary>Every ready-made setup, for walks that take turns.</summary>
    public static IReadOnlyList<MonkeySetup> All { get; } = [Guest, SavedChild, SavedChildAndDamagedPack];

    /// <summary>The setup a seeded walk takes, the same in the suite and the benchmark, so a seed replays anywhere.</summary>
    public static MonkeySetup ForSeed(int seed) => All[Math.Abs(seed % All.Count)];

    private static void SaveChild(bool makeActive)
    {
        var profiles = ProfileManager.Instance ?? throw new InvalidOperationException("The app has no ProfileManager after its first frame");
        var parent = new ParentProfile(KParent);
        profiles.SetParent(parent);
        profiles.SaveParent();
        var child = new ChildProfile("kit", "Kit", KParent, ReadingLevel.LEVEL2, "3D7DD8FF", null, DateTimeOffset.Now, TimeProvider.System);
        profiles.SaveChild(child);
        if (makeActive)
        {
            profiles.SetActiveChild(child);
        }
    }
}
