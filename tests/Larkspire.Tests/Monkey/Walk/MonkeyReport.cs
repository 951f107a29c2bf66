using System.Text;

namespace Larkspire.Tests.Monkey;

/// <summary>How a walk went: how far it got, where it went, and the fault that stopped it, if any.</summary>
public sealed record MonkeyReport(
    int Seed,
    string Setup,
    int StepsTaken,
    long Frames,
    int ReturnsToShelf,
    IReadOnlyCollection<string> ScenesSeen,
    IReadOnlyCollection<string> PopupsSeen,
    MonkeyFault? Fault,
    IReadOnlyList<string> LastSteps)
{
    public bool Passed => Fault is null;

    /// <summary>The seed, the step and the steps before it: enough to replay the walk to the fault.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        text.Append($"seed {Seed} ({Setup}): {StepsTaken} steps ({Frames} frames, {Frames / 60.0:0} s of app time), {ReturnsToShelf} returns to the shelf; scenes {(ScenesSeen.Count == 0 ? "none" : string.Join(", ", ScenesSeen.Order(StringComparer.Ordinal)))}");
        text.Append($"; popups {(PopupsSeen.Count == 0 ? "none" : string.Join(", ", PopupsSeen.Order(StringComparer.Ordinal)))}");
        if (Fault is null)
        {
            return text.ToString();
        }

        text.AppendLine();
        text.AppendLine($"FAILED at step {StepsTaken} (replay with seed {Seed}, {Setup}): {Fault}");
        text.AppendLine($"the last {LastSteps.Count} steps:");
        foreach (var step in LastSteps)
        {
            text.AppendLine("  " + step);
        }

        return text.ToString();
    }
}
