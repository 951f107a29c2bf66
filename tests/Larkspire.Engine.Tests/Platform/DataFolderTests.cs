using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;

namespace Larkspire.Engine.Tests.Platform;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/cmd/data", "/env/data", "/cmd/data")]
    [InlineData(null, "/env/data", "/env/data")]
    [InlineData("", "/env/data", "/env/data")]
    [InlineData(null, "  ", "/home/kim/.local/share/Larkspire")]
    [InlineData(null, null, "/home/kim/.local/share/Larkspire")]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_desktops_place(string? commandLine, string? variable, string expected)
    {
        var environment = new Dictionary<string, string?> { [DataFolder.KEnvironmentVariable] = variable, ["HOME"] = "/home/kim" };

        Assert.Equal(Path.GetFullPath(expected), DataFolder.Resolve(commandLine, environment.GetValueOrDefault).Path);
    }

    [Fact]
    public void A_relative_folder_is_taken_from_the_current_folder() =>
        Assert.Equal(Path.GetFullPath("some/where"), DataFolder.Resolve("some/where", _ => null).Path);

    [Theory]
    [InlineData("Linux", "/data/xdg", "/data/xdg/Larkspire")]
    [InlineData("Linux", "relative/xdg", "/home/kim/.local/share/Larkspire")]
    [InlineData("MacOS", null, "/home/kim/Library/Application Support/Larkspire")]
    [InlineData("Windows", null, "/local/app/data/Larkspire")]
    public void Each_desktop_has_its_own_default_place(string desktop, string? xdgDataHome, string expected)
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = "/home/kim", ["XDG_DATA_HOME"] = xdgDataHome, ["LOCALAPPDATA"] = "/local/app/data" };

        var path = DataFolder.DefaultPath(Enum.Parse<DesktopKind>(desktop), environment.GetValueOrDefault);

        Assert.Equal(expected, path.Replace('\\', '/'));
    }

    [Fact]
    public void The_log_goes_to_a_file_in_the_folder_and_an_overgrown_log_is_set_aside_first()
    {
        var folder = Path.Combine(Directory.CreateTempSubdirectory("larkspire-data-").FullName, "made-on-demand");
        try
        {
            var data = DataFolder.Resolve(folder);
            Directory.CreateDirectory(folder);
            File.WriteAllText(data.LogFilePath, new string('x', (int)DataFolder.KMaxLogBytes + 1));
            using var logger = new Logger { WriteToConsole = false };

            data.OpenLog(logger);
            logger.Write(LogLevel.Warning, "the kettle is on");

            Assert.Equal("[Warning] the kettle is on" + Environment.NewLine, File.ReadAllText(data.LogFilePath));
            Assert.Equal(DataFolder.KMaxLogBytes + 1, new FileInfo(data.LogFilePath + ".1").Length);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }
}
