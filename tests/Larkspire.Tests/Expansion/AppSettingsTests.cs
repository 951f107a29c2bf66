/*
 * Checks what AppSettings.Read makes of a settings file: a good content index address is taken,
 * anything else leaves it null, and a bad value is also logged as an error naming the file. Each
 * case writes its text to a new temporary folder and reads it back through Read.
 */
using Larkspire.Config;
using Larkspire.Engine.Core;
using Larkspire.Settings;
using Larkspire.Tests.Catalogue;

namespace Larkspire.Tests.Expansion;

public sealed class AppSettingsTests
{
    /// <summary>
    /// Each row holds a label, the file's text, the address expected and whether an error is. A
    /// missing file or an empty address is a quiet null; a wrong scheme, a wrong type or broken
    /// JSON is a logged one.
    /// </summary>
    public static TheoryData<string, string?, string?, bool> Files() => new()
    {
        { "no file", null, null, false },
        { "an address", """{ "contentIndex": "https://books.example.org/index.json" }""", "https://books.example.org/index.json", false },
        { "comments, other settings and any letter case", "// ours\n{ \"ContentIndex\": \" http://10.0.0.2/i.json \", \"later\": 1, }", "http://10.0.0.2/i.json", false },
        { "an empty address", """{ "contentIndex": "" }""", null, false },
        { "an address that is not on the web", """{ "contentIndex": "ftp://books.example.org/index.json" }""", null, true },
        { "a number for the address", """{ "contentIndex": 5 }""", null, true },
        { "broken JSON", """{ "contentIndex": """, null, true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Settings_take_their_defaults_unless_the_file_gives_a_good_value_and_say_why_they_did_not(string what, string? file, string? index, bool logged)
    {
        using var folder = new TemporaryFolder();
        // Made before Read, which is handed no logger, so that its errors land in this world's
        // entries.
        using var world = new World();
        world.Logger.WriteToConsole = false;
        if (file is not null)
        {
            folder.Write(AppSettings.KFileName, file);
        }

        var settings = AppSettings.Read(folder.Path);

        Assert.True(index == settings.ContentIndex?.ToString(), $"{what}: {settings.ContentIndex}");
        Assert.Equal(logged, world.Logger.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains(AppSettings.KFileName, StringComparison.Ordinal)));
        if (file is not null)
        {
            // Reading must leave the file as it was, even a broken one.
            Assert.Equal(file, File.ReadAllText(folder.Combine(AppSettings.KFileName)));
        }
    }
}
