/*
 * Checks which addresses Browser agrees to open and the process it would start for them. The tests
 * pass their own start function, which records the call and returns true, so no real program is
 * launched. Browser is static and gets no logger, so its warnings are read from the world created
 * for each test.
 */
using System.Diagnostics;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;

namespace Larkspire.Engine.Tests.Platform;

public sealed class BrowserTests : IDisposable
{
    private readonly World _world = new();

    public BrowserTests() => _world.Logger.WriteToConsole = false;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The address is handed on in normalized form: scheme and host in lower case, a slash after a
    /// bare host, a space as %20. The path keeps its case, as "/Account" shows.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/help?a=1&b=2", "https://example.org/help?a=1&b=2")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("HTTPS://Example.org/Account", "https://example.org/Account")]
    [InlineData("mailto:help@example.org", "mailto:help@example.org")]
    [InlineData("https://example.org/a b", "https://example.org/a%20b")]
    public void A_web_or_mail_address_is_handed_to_the_desktops_opener_as_one_argument(string url, string passed)
    {
        var started = new List<ProcessStartInfo>();

        Assert.True(Browser.OpenUrl(url, s => { started.Add(s); return true; }));

        var start = Assert.Single(started);
        Assert.False(start.UseShellExecute);
        // As a single list entry without a shell, the "&" in the first address stays part of the
        // address and does not split a command.
        Assert.Equal([passed], start.ArgumentList);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/file")]
    [InlineData("smb://server/share")]
    [InlineData("--help")]
    [InlineData("https://")]
    [InlineData("https://example.org/\nrm -rf")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_else_is_refused_with_a_warning_and_nothing_is_started(string? url)
    {
        var started = 0;

        // The counter shows that the refusal comes before the start function is reached, not only
        // that false is returned.
        Assert.False(Browser.OpenUrl(url, _ => { started++; return true; }));

        Assert.Equal(0, started);
        Assert.True(_world.Logger.Contains(LogLevel.Warning, "only http, https and mailto addresses are opened"));
    }

    [Theory]
    [InlineData("Linux", "xdg-open", false)]
    [InlineData("MacOS", "open", false)]
    [InlineData("Windows", "https://example.org/", true)]
    public void Each_desktop_opens_addresses_its_own_way(string desktop, string program, bool shell)
    {
        // Command only builds the start information, so all three desktops can be checked on any
        // machine. On Windows the address itself is the file name and the shell finds the program
        // for it.
        var start = Browser.Command("https://example.org", Enum.Parse<DesktopKind>(desktop))!;

        Assert.Equal((program, shell), (start.FileName, start.UseShellExecute));
    }

    [Fact]
    public void A_local_page_opens_as_a_file_address_and_a_missing_or_relative_one_is_refused()
    {
        var folder = Directory.CreateTempSubdirectory("larkspire-page-").FullName;
        try
        {
            var page = Path.Combine(folder, "help me.html");
            File.WriteAllText(page, "<p>help</p>");
            var started = new List<ProcessStartInfo>();

            Assert.True(Browser.OpenLocalPage(page, s => { started.Add(s); return true; }));
            // The file name holds a space, so this also checks that the path is escaped as a URI.
            Assert.Equal([new Uri(page).AbsoluteUri], Assert.Single(started).ArgumentList);
            Assert.StartsWith("file://", started[0].ArgumentList[0], StringComparison.Ordinal);

            Assert.False(Browser.OpenLocalPage(Path.Combine(folder, "gone.html"), s => { started.Add(s); return true; }));
            // A file of this name exists in the temporary folder, but a relative path is refused.
            // The list must still hold just the first start.
            Assert.False(Browser.OpenLocalPage("help me.html", s => { started.Add(s); return true; }));
            Assert.Single(started);
            Assert.True(_world.Logger.Contains(LogLevel.Warning, "there is no such page"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
