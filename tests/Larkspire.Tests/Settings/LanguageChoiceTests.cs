/*
 * Checks the choice of book languages in two halves: the pure rule that turns a tap into a new
 * list, and the saving of that list into the settings file. An empty list means all languages
 * throughout. The saving tests work on a real file in a temporary folder and read it back from
 * disk, with a World built first so that logged errors end up in _logger.
 */
using Larkspire.Config;
using Larkspire.Engine.Core;
using Larkspire.Settings;

namespace Larkspire.Tests.Settings;

public sealed class LanguageChoiceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("larkspire-languages-").FullName;
    private readonly Logger _logger = new() { WriteToConsole = false };
    private readonly World _world;

    public LanguageChoiceTests() => _world = new World(_logger);

    public void Dispose()
    {
        _world.Dispose();
        _logger.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string SettingsFile => AppSettings.FilePath(_folder);

    /// <summary>
    /// With "en" and "xh" offered, adding "en" to "xh" would name every offered language, so the
    /// list collapses to empty; switching off the only one does the same. "fr" is not on offer but
    /// is kept, so "fr" and "en" together do not count as all.
    /// </summary>
    public static TheoryData<string[], string?, string[]> Taps => new()
    {
        // chosen before, language tapped (null: "All languages"), chosen after (empty: all)
        { [], "xh", ["xh"] },
        { ["xh"], "en", [] },
        { ["xh"], "xh", [] },
        { ["en", "xh"], "xh", ["en"] },
        { ["en"], null, [] },
        { ["fr"], "en", ["fr", "en"] },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_switches_one_language_and_every_offered_language_or_none_means_all(string[] before, string? tapped, string[] after) =>
        Assert.Equal(after, LanguageChoice.Choose(before, tapped, ["en", "xh"]));

    [Fact]
    public void No_languages_chosen_shows_every_language()
    {
        Assert.True(AppSettings.Default.ShowsLanguage("xh"));
        Assert.False((AppSettings.Default with { Languages = ["en"] }).ShowsLanguage("xh"));
    }

    [Fact]
    public void Saving_the_choice_changes_only_the_languages_of_the_settings_file()
    {
        // The key is written "Languages" with a capital, and must still be found and replaced: a
        // second key beside it would leave "fr" in the text. The unknown "somethingNew" has to
        // survive the rewrite.
        File.WriteAllText(SettingsFile, "{\"accountPageAddress\": \"https://acc.example/\", \"Languages\": [\"fr\"], \"somethingNew\": 3}");
        var saved = AppSettings.Read(_folder).SaveLanguages(_folder, ["en", "xh"]);

        Assert.Equal(["en", "xh"], saved!.Languages);
        var again = AppSettings.Read(_folder);
        Assert.Equal(["en", "xh"], again.Languages);
        Assert.Equal("https://acc.example/", again.AccountPageAddress);
        Assert.Contains("\"somethingNew\": 3", File.ReadAllText(SettingsFile), StringComparison.Ordinal);
        Assert.DoesNotContain("fr", File.ReadAllText(SettingsFile), StringComparison.Ordinal);
    }

    /// <summary>
    /// The second text is valid JSON but no object, so there is nothing to put the languages into,
    /// and it is treated like the broken one.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[\"en\"]")]
    public void A_settings_file_that_cannot_be_read_is_kept_aside_before_the_choice_is_written(string text)
    {
        File.WriteAllText(SettingsFile, text);
        Assert.NotNull(AppSettings.Default.SaveLanguages(_folder, ["xh"]));
        Assert.Equal(text, File.ReadAllText(SettingsFile + AppSettings.KBadSuffix));
        Assert.Equal(["xh"], AppSettings.Read(_folder).Languages);
        Assert.True(_logger.Contains(LogLevel.Error, AppSettings.KBadSuffix));
    }

    [Fact]
    public void A_choice_that_cannot_be_written_is_reported_and_the_file_is_left_as_it_was()
    {
        // A directory at the file's own path makes the write fail; the failure shows as a null
        // result and a log entry, not an exception.
        Directory.CreateDirectory(SettingsFile);
        Assert.Null(AppSettings.Default.SaveLanguages(_folder, ["xh"]));
        Assert.True(_logger.Contains(LogLevel.Error, "language choice"));
        Assert.True(Directory.Exists(SettingsFile));
    }
}
