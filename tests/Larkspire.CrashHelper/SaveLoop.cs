using Larkspire.Profiles;

namespace Larkspire.CrashHelper;

/// <summary>
/// The helper's side: takes each child's generation from its file, then saves the children round and round,
/// one generation further each time, and the parent after every round. "saved ID N" goes to standard output
/// once a save of a child has returned, so the trial knows which generation each file must hold at least.
/// </summary>
public static class SaveLoop
{
    public const string Parent = "crash-parent";
    public const string Ready = "ready";
    public const string SavedPrefix = "saved ";

    public static void Run(string dataFolder, int childCount)
    {
        var storage = new ProfileStorage(dataFolder, TimeProvider.System);
        var children = ProfileDataHandler.FindChildProfile(storage, Parent).ToDictionary(c => c.ID!, StringComparer.Ordinal);
        var parent = ProfileDataHandler.FindParentProfile(storage, Parent) ?? new ParentProfile(Parent);
        WarmUp(dataFolder);
        var output = Console.Out;
        output.WriteLine(Ready);
        output.Flush();

        for (var round = 0; ; round++)
        {
            for (var index = 0; index < childCount; index++)
            {
                var id = SaveGeneration.ChildId(index);
                if (!children.TryGetValue(id, out var child))
                {
                    Console.Error.WriteLine($"[Error] The child {id} was not found at the start");
                    return;
                }

                var generation = (SaveGeneration.Read(child, out _) ?? 0) + 1;
                SaveGeneration.Apply(child, generation);
                if (ProfileDataHandler.SaveChildProfile(storage, child))
                {
                    output.WriteLine($"{SavedPrefix}{id} {generation}");
                    output.Flush();
                }
            }

            parent.DisabledBooks = [$"round-{round}"];
            ProfileDataHandler.SaveParentProfile(storage, parent);
        }
    }

    /// <summary>
    /// The first save compiles the serializer, which takes far longer than a save; done on a throwaway child
    /// before "ready", it leaves the kills to land evenly on the steps of real saves.
    /// </summary>
    private static void WarmUp(string dataFolder)
    {
        var storage = new ProfileStorage(Path.Combine(dataFolder, "warm-up"), TimeProvider.System);
        ProfileDataHandler.SaveChildProfile(storage, SaveGeneration.NewChild(0, storage.Clock));
        ProfileDataHandler.SaveParentProfile(storage, new ParentProfile(Parent));
    }
}
