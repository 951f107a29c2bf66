using Larkspire.Engine.Assets;
using Larkspire.Engine.Backends.Headless;
using Larkspire.Engine.Core;
using Larkspire.Engine.Rendering;

namespace Larkspire.Engine.Tests.Assets;

/// <summary>Lists the packs a test declared, and opens their files where they lie.</summary>
internal sealed class FixtureFormat : IAssetPackFormat
{
    public Dictionary<string, AssetPackListing> Listings { get; } = new(StringComparer.Ordinal);

    public AssetPackListing Read(string packFolder) =>
        Listings.GetValueOrDefault(packFolder) ?? AssetPackListing.Refused(packFolder, "the test declared no such pack");

    public bool TryResolve(ResourceLocation location, out string fullPath, out string reason)
    {
        fullPath = Path.Join(location.PackFolder, location.File);
        reason = "";
        return true;
    }
}

/// <summary>
/// A headless world with a texture-counting graphics device and packs written into a fresh temporary folder
/// from the small pictures and sounds under Fixtures, listed by a <see cref="FixtureFormat"/>.
/// </summary>
internal sealed class PackFixture : IDisposable
{
    public const float KFrame = 1 / 60f;

    public PackFixture(bool deterministic = true)
    {
        Root = Directory.CreateTempSubdirectory("larkspire-packs-").FullName;
        World = new World(deterministic: deterministic);
        World.Logger.WriteToConsole = false;
        Graphics = new HeadlessGraphicsDevice();
        World.Services.Set<IGraphicsDevice>(Graphics);
    }

    public string Root { get; }

    public World World { get; }

    public HeadlessGraphicsDevice Graphics { get; }

    public Logger Logger => World.Logger;

    public static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    /// <summary>Writes a pack: each entry names a fixture file (copied to the entry's file name) or null for a file that is not there.</summary>
    public string Pack(string name, params (string Key, string File, string Kind, string? Fixture, string[] Labels)[] entries)
    {
        var folder = Path.Combine(Root, name);
        Directory.CreateDirectory(folder);
        foreach (var entry in entries.Where(e => e.Fixture is not null))
        {
            var target = Path.Combine(folder, entry.File);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (entry.Fixture!.StartsWith("text:", StringComparison.Ordinal))
            {
                File.WriteAllText(target, entry.Fixture["text:".Length..]);
            }
            else
            {
                File.Copy(FixturePath(entry.Fixture), target, overwrite: true);
            }
        }

        Format.Listings[folder] = new AssetPackListing(
            folder,
            [.. entries.Select(e => new ResourceLocation(e.Key, e.Kind, e.File, folder, e.Labels))],
            []);
        return folder;
    }

    /// <summary>The packs written so far, as a pack format would list them.</summary>
    public FixtureFormat Format { get; } = new();

    public AssetLoader Loader(params string[] packs) => AssetLoader.Install(World, AssetCatalogue.FromPacks(Format, packs));

    public void RunFrames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            World.RunFrame(KFrame);
        }
    }

    /// <summary>Runs frames until the handle is done (thread-pool work may need a little while).</summary>
    public void RunUntilDone(AssetHandle handle)
    {
        var give = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!handle.IsDone && DateTime.UtcNow < give)
        {
            World.RunFrame(KFrame);
            if (!handle.IsDone)
            {
                Thread.Sleep(1);
            }
        }

        Assert.True(handle.IsDone, $"{handle} did not complete");
    }

    public int Errors(string fragment) => Logger.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        World.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
