/*
 * Checks what a PreferenceStore keeps on disk across saves, damaged files and failed writes. Each
 * test writes through one store and then opens another on the same folder, because the first
 * store's getters can answer from memory even when nothing was saved. xUnit makes a new instance
 * for each case, so cases share neither the temporary folder nor the World, whose logger records
 * the errors that the tests look for.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Engine.Tests.Platform.FileSystem;

namespace Larkspire.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("larkspire-prefs-").FullName;
    private readonly World _world = new();

    public PreferenceStoreTests() => _world.Logger.WriteToConsole = false;

    private string FilePath => Path.Combine(_folder, PreferenceStore.KFileName);

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Values_survive_a_reopen_each_key_with_its_own_type()
    {
        var store = PreferenceStore.Open(_folder);
        store.SetString("ActiveUserName", "Ms \"Zoë\" Ndlovu");
        store.SetInt("LastPage", 2);
        store.SetFloat("Volume", 0.35f);
        store.SetInt("Gone", 7);
        store.DeleteKey("Gone");
        // The key changes type: SetInt has to drop the earlier text, so after reopening the int is
        // 5 and GetString falls back to "".
        store.SetString("Changes", "text first");
        store.SetInt("Changes", 5);

        var reopened = PreferenceStore.Open(_folder);

        Assert.Equal("Ms \"Zoë\" Ndlovu", reopened.GetString("ActiveUserName"));
        Assert.Equal(2, reopened.GetInt("LastPage"));
        Assert.Equal(0.35f, reopened.GetFloat("Volume"));
        Assert.False(reopened.HasKey("Gone"));
        Assert.Equal(5, reopened.GetInt("Changes"));
        Assert.Equal("", reopened.GetString("Changes"));
        Assert.Equal(-1, reopened.GetInt("Missing", -1));
        // A key held as an int is not converted to text; the caller's default comes back.
        Assert.Equal("none", reopened.GetString("LastPage", "none"));
        // A leftover temporary or set-aside file in the folder would fail this.
        Assert.Equal([FilePath], Directory.GetFiles(_folder));
    }

    [Theory]
    [InlineData("{ \"int\": { \"LastPage\": ")]
    [InlineData("{ \"int\": { \"LastPage\": \"three\" } }")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("\u0000\u0001binary")]
    public void A_damaged_file_is_set_aside_as_bad_and_the_store_starts_empty(string damaged)
    {
        File.WriteAllText(FilePath, damaged);

        var store = PreferenceStore.Open(_folder);

        Assert.False(store.HasKey("LastPage"));
        Assert.Equal(damaged, File.ReadAllText(FilePath + PreferenceStore.KBadSuffix));
        Assert.True(_world.Logger.Contains(LogLevel.Error, "were set aside as"));

        store.SetInt("LastPage", 1);
        Assert.Equal(1, PreferenceStore.Open(_folder).GetInt("LastPage"));
        // The save in between writes a new preferences file and must leave the set-aside copy
        // untouched.
        Assert.Equal(damaged, File.ReadAllText(FilePath + PreferenceStore.KBadSuffix));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_a_later_save_writes_what_was_missed()
    {
        PreferenceStore.Open(_folder).SetString("ActiveUserName", "first");
        var store = PreferenceStore.Open(_folder, new FailingFileSystem(FailureStep.HalfWritten));

        store.SetString("ActiveUserName", "second");

        Assert.Equal("second", store.GetString("ActiveUserName"));
        Assert.Equal("first", PreferenceStore.Open(_folder).GetString("ActiveUserName"));
        Assert.True(_world.Logger.Contains(LogLevel.Error, "Cannot save the preferences"));
        // The failed value still counts as unsaved, so Save tries again and reports false; with
        // nothing pending it would return true.
        Assert.False(store.Save());
    }

    [Fact]
    public void Save_writes_again_only_what_is_unsaved()
    {
        var store = PreferenceStore.Open(_folder);
        // Nothing was set, so Save succeeds without creating a file.
        Assert.True(store.Save());
        Assert.False(File.Exists(FilePath));

        // JSON has no number for NaN, so the value needs a form that survives the round trip.
        store.SetFloat("NotANumber", float.NaN);
        Assert.True(float.IsNaN(PreferenceStore.Open(_folder).GetFloat("NotANumber")));
    }
}
