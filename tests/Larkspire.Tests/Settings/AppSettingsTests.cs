/*
 * Checks how settings are read from a JSON file in a folder, and which values fall back to
 * defaults. Each test gets its own temporary folder, and ReadWith writes the file there, or none,
 * before reading it back. AppSettings.Read is given only the folder, yet its errors are looked up
 * in the logger handed to the World, so the constructor builds that World before anything is read.
 */
using Larkspire.Config;
using Larkspire.Engine.Core;
using Larkspire.Settings;

namespace Larkspire.Tests.Settings;

public sealed class AppSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("larkspire-settings-").FullName;
    private readonly Logger _logger = new() { WriteToConsole = false };
    private readonly World _world;

    public AppSettingsTests() => _world = new World(_logger);

    public void Dispose()
    {
        // The world goes before the logger it was given, and the folder is deleted last.
        _world.Dispose();
        _logger.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A null text leaves the file out altogether; an empty string writes an empty file, which
    /// counts as unreadable and is logged.
    /// </summary>
    private AppSettings ReadWith(string? text)
    {
        if (text is not null)
        {
            File.WriteAllText(AppSettings.FilePath(_folder), text);
        }

        return AppSettings.Read(_folder);
    }

    private bool LoggedError(string fragment) => _logger.Contains(LogLevel.Error, fragment);

    [Fact]
    public void Without_a_file_the_defaults_are_used_quietly()
    {
        var settings = ReadWith(null);
        Assert.Equal(AppSettings.Default, settings);
        Assert.StartsWith("https://", settings.FeedbackEndpoint, StringComparison.Ordinal);
        Assert.Equal("", settings.HelpPageAddress);
        Assert.Empty(settings.Languages);
        // A missing file is a normal state, so unlike a broken one it must leave no error in the
        // log.
        Assert.DoesNotContain(_logger.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The last two rows are valid JSON but not an object, so parsing alone is not enough to accept
    /// a file.
    /// </summary>
    [Theory]
    [InlineData("empty", "")]
    [InlineData("cut short", "{\"feedbackEndpoint\": \"https://a.example\"")]
    [InlineData("not JSON at all", "\u0000\u0001garbage")]
    [InlineData("a value of the wrong kind", "{\"allowPlainHttpFeedback\": \"yes\"}")]
    [InlineData("a list instead of an object", "[1, 2]")]
    [InlineData("null", "null")]
    public void A_file_that_cannot_be_read_gives_the_defaults_and_a_logged_error(string what, string text)
    {
        // The comparison goes through Assert.True so that a failure can name the case.
        Assert.True(ReadWith(text) == AppSettings.Default, what);
        Assert.True(LoggedError(AppSettings.KFileName), what);
    }

    public static TheoryData<string, string, string, string, string> Addresses => new()
    {
        // file, feedback endpoint, account page, help page, fragment of the logged error ("" for none)
        {
            "{\"feedbackEndpoint\": \"https://fb.example/\", \"accountPageAddress\": \"https://acc.example/me\", \"helpPageAddress\": \"http://help.example/\"}",
            "https://fb.example", "https://acc.example/me", "http://help.example/", ""
        },
        {
            "{\"feedbackEndpoint\": \"http://127.0.0.1:8080\"}",
            AppSettings.KDefaultFeedbackEndpoint, AppSettings.KDefaultAccountPageAddress, "", "feedbackEndpoint"
        },
        {
            "{\"feedbackEndpoint\": \"http://127.0.0.1:8080\", \"allowPlainHttpFeedback\": true}",
            "http://127.0.0.1:8080", AppSettings.KDefaultAccountPageAddress, "", ""
        },
        {
            "{\"feedbackEndpoint\": \"ftp://fb.example\", \"allowPlainHttpFeedback\": true}",
            AppSettings.KDefaultFeedbackEndpoint, AppSettings.KDefaultAccountPageAddress, "", "feedbackEndpoint"
        },
        {
            "{\"accountPageAddress\": \"file:///etc/passwd\"}",
            AppSettings.KDefaultFeedbackEndpoint, AppSettings.KDefaultAccountPageAddress, "", "accountPageAddress"
        },
        {
            "{\"helpPageAddress\": \"help/index.html\"}",
            AppSettings.KDefaultFeedbackEndpoint, AppSettings.KDefaultAccountPageAddress, "", "helpPageAddress"
        },
        {
            "{\"accountPageAddress\": \"https://\", \"helpPageAddress\": \"  \"}",
            AppSettings.KDefaultFeedbackEndpoint, AppSettings.KDefaultAccountPageAddress, "", "accountPageAddress"
        },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Each_address_is_kept_only_when_it_is_an_absolute_web_address_and_plain_http_feedback_only_when_allowed(string file, string feedback, string account, string help, string error)
    {
        var settings = ReadWith(file);
        Assert.Equal(feedback, settings.FeedbackEndpoint);
        Assert.Equal(account, settings.AccountPageAddress);
        Assert.Equal(help, settings.HelpPageAddress);
        if (error.Length > 0)
        {
            Assert.True(LoggedError(error), $"no error naming {error}");
        }
        else
        {
            Assert.DoesNotContain(_logger.Entries, e => e.Level == LogLevel.Error);
        }
    }

    [Fact]
    public void Languages_are_kept_trimmed_once_each_and_comments_and_trailing_commas_are_allowed()
    {
        // Of the four entries " xh " is trimmed, the second "en" is dropped as a duplicate and ""
        // is dropped as empty, which leaves two in their first order.
        var settings = ReadWith("{ // chosen by a grown-up\n \"languages\": [\"en\", \" xh \", \"en\", \"\"], }");
        Assert.Equal(["en", "xh"], settings.Languages);
    }
}
