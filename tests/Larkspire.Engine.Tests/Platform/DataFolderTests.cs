/*
 * Checks how the app's data folder is chosen and how its log file is opened. The folder comes from
 * the command line, then the app's own environment variable, then the desktop's usual place. The
 * tests of that choice pass a lookup function instead of reading the real environment, so the
 * machine's own variables cannot change the result. Only the log test writes to disk.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;

namespace Larkspire.Engine.Tests.Platform;

public sealed class DataFolderTests
{
    private static readonly DataFolderNames Names = new("Kettle", "KETTLE_DATA_DIR", "kettle.log");

    /// <summary>
    /// A blank value counts as not given: an empty command line falls through to the variable, and
    /// a variable of two spaces falls through to the home folder.
    /// </summary>
    [Theory]
    [InlineData("/cmd/data", "/env/data", "/cmd/data")]
    [InlineData(null, "/env/data", "/env/data")]
    [InlineData("", "/env/data", "/env/data")]
    [InlineData(null, "  ", "/home/kim/.local/share/Kettle")]
    [InlineData(null, null, "/home/kim/.local/share/Kettle")]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_desktops_place(string? commandLine, string? variable, string expected)
    {
        // GetValueOrDefault returns null for a missing key, just as an unset variable would read.
        var environment = new Dictionary<string, string?> { [Names.EnvironmentVariable!] = variable, ["HOME"] = "/home/kim" };

        Assert.Equal(Path.GetFullPath(expected), DataFolder.Resolve(commandLine, Names, environment.GetValueOrDefault).Path);
    }

    [Fact]
    public void Without_a_variable_of_its_own_the_app_ignores_the_environment()
    {
        var environment = new Dictionary<string, string?> { ["KETTLE_DATA_DIR"] = "/env/data", ["HOME"] = "/home/kim", ["XDG_DATA_HOME"] = null };

        // The variable is set above on purpose and must have no effect. "with" makes a copy, so
        // the shared Names stay as they are.
        var data = DataFolder.Resolve(null, Names with { EnvironmentVariable = null }, environment.GetValueOrDefault);

        Assert.Equal(Path.GetFullPath("/home/kim/.local/share/Kettle"), data.Path);
    }

    [Fact]
    public void A_relative_folder_is_taken_from_the_current_folder() =>
        Assert.Equal(Path.GetFullPath("some/where"), DataFolder.Resolve("some/where", Names, _ => null).Path);

    /// <summary>
    /// XDG_DATA_HOME counts only as an absolute path; "relative/xdg" is passed over for the place
    /// under HOME.
    /// </summary>
    [Theory]
    [InlineData("Linux", "/data/xdg", "/data/xdg/Kettle")]
    [InlineData("Linux", "relative/xdg", "/home/kim/.local/share/Kettle")]
    [InlineData("MacOS", null, "/home/kim/Library/Application Support/Kettle")]
    [InlineData("Windows", null, "/local/app/data/Kettle")]
    public void Each_desktop_has_its_own_default_place(string desktop, string? xdgDataHome, string expected)
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = "/home/kim", ["XDG_DATA_HOME"] = xdgDataHome, ["LOCALAPPDATA"] = "/local/app/data" };

        var path = DataFolder.DefaultPath(Enum.Parse<DesktopKind>(desktop), Names.FolderName, environment.GetValueOrDefault);

        // The separator is that of the machine running the test, so it is evened out before
        // comparing.
        Assert.Equal(expected, path.Replace('\\', '/'));
    }

    [Fact]
    public void The_log_goes_to_a_file_in_the_folder_and_an_overgrown_log_is_set_aside_first()
    {
        var folder = Path.Combine(Directory.CreateTempSubdirectory("larkspire-data-").FullName, "made-on-demand");
        try
        {
            var data = DataFolder.Resolve(folder, Names);
            Assert.Equal(Path.Combine(folder, "kettle.log"), data.LogFilePath);
            Directory.CreateDirectory(folder);
            // One byte over the limit is enough to have the log set aside. Each "x" is one byte in
            // UTF-8, so the length is exact.
            File.WriteAllText(data.LogFilePath, new string('x', (int)DataFolder.KMaxLogBytes + 1));
            using var logger = new Logger { WriteToConsole = false };

            data.OpenLog(logger);
            logger.Write(LogLevel.Warning, "the kettle is on");

            // The new log holds only the new line, and the old one is found whole under the added
            // ".1".
            Assert.Equal("[Warning] the kettle is on" + Environment.NewLine, File.ReadAllText(data.LogFilePath));
            Assert.Equal(DataFolder.KMaxLogBytes + 1, new FileInfo(data.LogFilePath + ".1").Length);
        }
        finally
        {
            // The temporary folder is the parent of "folder", so the parent is what must go.
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }
}
