/*
 * Checks that scenes stop asking for frames once they have settled. Each case starts an app with a
 * saved child, waits for the profile selection, moves to the scenes under test and lets them run
 * for 900 frames. It then steps 60 more and counts those in which TakeRest still reports movement.
 */
using Larkspire.Catalogue;
using Larkspire.Frame;
using Larkspire.Reading;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Frame;

/// <summary>Every scene a child or a grown-up leaves untouched asks for no more frames once it has settled.</summary>
public sealed class ScenesAtRestTests
{
    public static TheoryData<string, string[]> Scenes => new()
    {
        { "profile selection", [SceneNames.SelectProfile] },
        { "library", [SceneNames.Library] },
        { "open book", [SceneNames.KBook] },
        { "listening, after the narration", [SceneNames.KBook, SceneNames.KAudioScene] },
        { "settings", [SceneNames.Settings] },
        { "book hiding", [SceneNames.ManageBooks] },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_settled_scene_rests(string name, string[] scenes)
    {
        using var app = new AppHarness(beforeStart: h => Family.SaveChild(h));
        app.Until(() => app.World.Scenes.IsLoaded(SceneNames.SelectProfile) && !app.World.Scenes.IsLoaded(SceneNames.Start), what: "the profile selection");
        // Chosen before the change, so that the book scenes find a current book when they load.
        BookManager.Instance!._currentbook = RepositoryManager.BookRepository!.GetAllBooks()[0];
        if (!scenes.SequenceEqual([SceneNames.SelectProfile]))
        {
            GameManager.Instance!.StartChangeScene(scenes, [SceneNames.SelectProfile], TransitionType.None, 1f);
        }

        // Long enough for pictures, animations and a narration with its ping to end.
        app.Frames(900);
        // This result is discarded, so that movement from the settling time is not counted among
        // the 60 frames.
        app.World.TakeRest();
        var moving = 0;
        for (var i = 0; i < 60; i++)
        {
            app.Frames(1);
            moving += app.World.TakeRest().Moving ? 1 : 0;
        }

        Assert.True(moving == 0, $"the {name} asked for {moving} of 60 frames while nothing happened");
    }
}
