/*
 * Loads the registered scenes one by one in a fresh app and fails if the log reports a field that
 * a builder left unset.
 */
using Larkspire.Engine.Core;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Frame;

public sealed class SceneWiringTests
{
    /// <summary>
    /// Names come from a running app, so a newly registered scene is tested without being listed
    /// here.
    /// </summary>
    public static TheoryData<string> SceneNames()
    {
        using var app = new AppHarness();
        return [.. app.World.Scenes.RegisteredNames.Order(StringComparer.Ordinal)];
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_scene_builds_with_every_field_its_builder_must_set(string scene)
    {
        using var app = new AppHarness();
        app.Frames(2);

        Assert.NotNull(app.World.Scenes.LoadSceneAsync(scene));
        app.Frames(30);

        var unset = app.World.Logger.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains("was not set by its builder", StringComparison.Ordinal));
        Assert.Empty(unset.Select(e => e.Message));
    }
}
