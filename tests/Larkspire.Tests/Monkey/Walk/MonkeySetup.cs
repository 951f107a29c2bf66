using Larkspire.Catalogue;
using Larkspire.Engine.Hosting;
using Larkspire.Profiles;

namespace Larkspire.Tests.Monkey;

/// <summary>
/// What a walk changes about the app: before its start (scenes, services) and after its first frame, once the
/// app's long-lived services exist.
/// </summary>
public sealed record MonkeySetup(Action<HeadlessHost>? BeforeStart = null, Action<HeadlessHost>? AfterFirstFrame = null)
{
    public const string KParent = "monkey@example.org";

    public static MonkeySetup Guest { get; } = new();

    /// <summary>Reads as a saved child, so progress is kept and a book left half-read offers to continue.</summary>
    public static MonkeySetup SavedChild { get; } = new(AfterFirstFrame: _ => SignInChild());

    private static void SignInChild()
    {
        var profiles = ProfileManager.Instance ?? throw new InvalidOperationException("The app has no ProfileManager after its first frame");
        var parent = new ParentProfile(KParent);
        profiles.SetParent(parent);
        profiles.SaveParent();
        var child = new ChildProfile("kit", "Kit", KParent, ReadingLevel.LEVEL2, "3D7DD8FF", null, DateTimeOffset.Now, TimeProvider.System);
        profiles.SaveChild(child);
        profiles.SetActiveChild(child);
    }
}
