/*
 * Checks the path that StartupProfile.CachePath chooses for each desktop from a given set of
 * environment variables, and that it differs from the app's data folder.
 */
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Platform;

namespace Larkspire.Engine.Tests.Hosting;

public sealed class StartupProfileTests
{
    /// <summary>
    /// A relative XDG_CACHE_HOME is ignored just like a missing one, and .cache under HOME is used.
    /// </summary>
    [Theory]
    [InlineData("Linux", "/cache/xdg", "/cache/xdg/Kettle")]
    [InlineData("Linux", "relative/xdg", "/home/kim/.cache/Kettle")]
    [InlineData("Linux", null, "/home/kim/.cache/Kettle")]
    [InlineData("MacOS", null, "/home/kim/Library/Caches/Kettle")]
    [InlineData("Windows", null, "/local/app/data/Kettle/Cache")]
    public void The_note_of_compiled_methods_lives_in_the_desktops_cache_folder_apart_from_the_data(string desktop, string? xdgCacheHome, string expected)
    {
        // Passed in as a lookup, so the variables of the machine running the test play no part.
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = "/home/kim",
            ["XDG_CACHE_HOME"] = xdgCacheHome,
            ["XDG_DATA_HOME"] = "/data/xdg",
            ["LOCALAPPDATA"] = "/local/app/data",
        };

        var path = StartupProfile.CachePath(Enum.Parse<DesktopKind>(desktop), "Kettle", environment.GetValueOrDefault);

        Assert.Equal(expected, path.Replace('\\', '/'));
        Assert.NotEqual(DataFolder.DefaultPath(Enum.Parse<DesktopKind>(desktop), "Kettle", environment.GetValueOrDefault), path);
    }
}
