/*
 * Checks the application's own setup values against the engine code that consumes them: where the
 * data folder lands and whether the font files can be found.
 */
using Larkspire.Engine.Hosting.Fonts;
using Larkspire.Engine.Platform;
using Larkspire.Engine.Rendering;

namespace Larkspire.Tests;

public sealed class AppSetupTests
{
    [Theory]
    [InlineData("/env/data", "/env/data")]
    [InlineData(null, "/home/kim/.local/share/Larkspire")]
    public void The_data_folder_follows_its_variable_else_the_desktops_place(string? variable, string expected)
    {
        // Variables come from this dictionary, not the real environment. A name it lacks reads as
        // null, like an unset one.
        var environment = new Dictionary<string, string?> { ["LARKSPIRE_DATA_DIR"] = variable, ["HOME"] = "/home/kim", ["XDG_DATA_HOME"] = null };

        var data = DataFolder.Resolve(null, AppSetup.Host.DataFolder, environment.GetValueOrDefault);

        Assert.Equal(Path.GetFullPath(expected), data.Path);
        Assert.Equal("larkspire.log", Path.GetFileName(data.LogFilePath));
    }

    [Fact]
    public void Every_style_of_the_shipped_typeface_is_found()
    {
        var fonts = FontLibrary.Load(AppSetup.Fonts);

        // Comparing the file name's prefix catches a style that resolves to another typeface.
        Assert.All(Enum.GetValues<FontStyle>(), style => Assert.StartsWith("Andika-", Path.GetFileName(fonts.GetShaped(style).FilePath)));
    }
}
