/*
 * Drives the grown-up's sign-in through the whole app on the headless host: text, clicks and keys
 * go in, and the tests read back the visible texts, the loaded scenes, the stored name and the
 * files in the data folder. Each test builds its own AppHarness and so begins with a fresh data
 * folder. After input the tests run frames, either a fixed few or as many as a bounded wait for a
 * scene needs. The harness puts a signed-in name into the preferences unless firstStart is set,
 * which is what separates the first two tests from the last.
 */
using Larkspire.Engine.Input;
using Larkspire.Engine.Platform;
using Larkspire.Profiles;
using Larkspire.Start;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Start;

/// <summary>The grown-up's sign-in on the start scene, typed through the headless host's keyboard.</summary>
public sealed class SignInTests
{
    /// <summary>
    /// Reads the preference store itself, so the name kept for the next start is checked apart from
    /// the one ProfileManager holds in memory.
    /// </summary>
    private static string Stored(AppHarness app) => app.World.Services.Get<PreferenceStore>().GetString(ProfileManager.KActiveUserNameKey);

    private static void TypeAndContinue(AppHarness app, string text)
    {
        app.Host.Type(text);
        app.Host.ClickText(ParentSignIn.KContinue);
        app.Frames(2);
    }

    [Fact]
    public void On_the_first_start_the_grown_up_signs_in_once_and_the_name_keys_the_parent_file()
    {
        using var app = new AppHarness(firstStart: true);
        app.Frames(5);
        Assert.True(app.Host.HasText(ParentSignIn.KPrompt));
        Assert.False(app.World.Scenes.IsLoaded(Larkspire.Frame.SceneNames.SelectProfile));

        // The spaces around the name belong to the case: the preference, the user name and the
        // file name are all expected without them.
        TypeAndContinue(app, "  sam@example.org ");
        app.Until(() => app.World.Scenes.IsLoaded(Larkspire.Frame.SceneNames.SelectProfile), what: "the profile selection");
        Assert.False(app.Host.HasText(ParentSignIn.KPrompt));
        Assert.Equal("sam@example.org", Stored(app));
        Assert.True(ProfileManager.Instance!.HasActiveParent);
        Assert.Equal("sam@example.org", ProfileManager.Instance.UserName);
        Assert.True(File.Exists(Path.Combine(app.DataDirectory, "ParentAccounts", "sam@example.org.json")));
    }

    /// <summary>
    /// Each row pairs a typed name with the text that must appear. KMaxLength + 1 is the shortest
    /// length over the limit.
    /// </summary>
    public static TheoryData<string, string> RefusedNames => new()
    {
        { "", ParentSignIn.KEmpty },
        { "    ", ParentSignIn.KEmpty },
        { "../escaped", ParentSignIn.KBadCharacters },
        { "a/b", ParentSignIn.KBadCharacters },
        { "what?", ParentSignIn.KBadCharacters },
        { "..", ParentSignIn.KBadCharacters },
        { new string('x', ParentSignIn.KMaxLength + 1), "too long" },
    };

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void A_name_that_cannot_be_a_plain_file_name_is_refused_beside_the_field_and_nothing_is_written(string name, string message)
    {
        using var app = new AppHarness(firstStart: true);
        app.Frames(5);
        TypeAndContinue(app, name);
        Assert.True(app.Host.HasText(message), $"\"{name}\" should be refused with \"{message}\"");
        Assert.Equal("", Stored(app));
        // The folder is looked for first because enumerating a missing one throws; a folder that
        // exists but is empty passes too.
        Assert.False(Directory.Exists(Path.Combine(app.DataDirectory, "ParentAccounts")) && Directory.EnumerateFiles(Path.Combine(app.DataDirectory, "ParentAccounts")).Any());

        // The field keeps the keyboard: the grown-up mends the name and goes on.
        for (var i = 0; i < name.Length; i++)
        {
            // One Backspace for each typed character empties the field: "a/b" takes three, the
            // empty name none.
            app.Host.PressKey(Key.Backspace);
        }

        app.Host.Type("Sam");
        // Enter confirms here, where TypeAndContinue clicks the button, so both ways of going on
        // are exercised.
        app.Host.PressKey(Key.Enter);
        app.Until(() => app.World.Scenes.IsLoaded(Larkspire.Frame.SceneNames.SelectProfile), what: "the profile selection");
        Assert.Equal("Sam", Stored(app));
    }

    [Fact]
    public void On_a_later_start_it_goes_straight_on_and_after_sign_out_it_asks_again()
    {
        using var app = new AppHarness(beforeStart: h => Family.SaveChild(h));
        app.Until(() => app.World.Scenes.IsLoaded(Larkspire.Frame.SceneNames.SelectProfile) && !app.World.Scenes.IsLoaded(Larkspire.Frame.SceneNames.Start), what: "the profile selection");
        // The extra frames give a prompt that comes up late the chance to show before its absence
        // is asserted.
        app.Frames(90);
        Assert.False(app.Host.HasText(ParentSignIn.KPrompt));
        Assert.Equal(AppHarness.KGrownUp, ProfileManager.Instance!.UserName);

        ProfileManager.ResetPreferences();
        ProfileManager.Instance.ClearActiveParent();
        // The first list names the scenes to load, the second those to unload.
        Larkspire.Frame.GameManager.Instance!.StartChangeScene([Larkspire.Frame.SceneNames.Start], [Larkspire.Frame.SceneNames.SelectProfile], Larkspire.Frame.TransitionType.None, 1f);
        app.Frames(5);
        Assert.True(app.Host.HasText(ParentSignIn.KPrompt));
    }
}
