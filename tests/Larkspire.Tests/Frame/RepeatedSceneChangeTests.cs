/*
 * Repeats an input while a scene change is starting and checks that just one change results. Each
 * case walks the app to its first scene with `Arrive`, attaches a `SceneWatch`, performs the input
 * twice through `Act` with a gap between, and waits for the change to end. The watch's counts then
 * show how many overlays and copies of a scene were alive at once and how often each scene was
 * loaded. Last, `AssertTakesTaps` proves that the new scene responds, since an overlay left behind
 * could still swallow input.
 */
using Larkspire.Engine.Core;
using Larkspire.Engine.Input;
using Larkspire.Engine.UI;
using Larkspire.Frame;
using Larkspire.Library;
using Larkspire.Reading;
using Larkspire.Start;
using Larkspire.Tests.Support;

namespace Larkspire.Tests.Frame;

/// <summary>A child taps twice or presses Esc twice, at once or a little later, while a scene change starts.</summary>
public sealed class RepeatedSceneChangeTests
{
    public enum Way
    {
        ProfileCardTwice,
        SummaryReadTwice,
        SummaryReadThenAnotherCard,
        HomeButtonTwice,
        EscapeTwice,
        HomeButtonThenEscape,
    }

    public static TheoryData<Way, int> Cases()
    {
        // Crosses every way with every gap: 6 ways × 4 gaps = 24 cases. A gap of 0 adds no frames
        // between the inputs, while 20 puts the second one well into the change.
        var cases = new TheoryData<Way, int>();
        foreach (var way in Enum.GetValues<Way>())
        {
            foreach (var gap in new[] { 0, 1, 5, 20 })
            {
                cases.Add(way, gap);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_repeat_makes_one_change_that_uncovers_onto_a_scene_that_takes_input(Way way, int gapFrames)
    {
        using var app = new AppHarness(beforeStart: h => Family.SaveChild(h));
        // Gives the scene each way starts from and the one it must end in. The last arm takes the
        // Home button and Esc ways, which lead from the book back to the library.
        var (from, to) = way switch
        {
            Way.ProfileCardTwice => (SceneNames.SelectProfile, SceneNames.Library),
            Way.SummaryReadTwice or Way.SummaryReadThenAnotherCard => (SceneNames.Library, SceneNames.KBook),
            _ => (SceneNames.KBook, SceneNames.Library),
        };
        Arrive(app, from);
        // Taken before the change, since the cards go with the library scene. It is null when the
        // case starts elsewhere, and is compared only when a book opens.
        var firstCard = Cards(app).FirstOrDefault()?.Book;
        // Attached after `Arrive`, so the loads made on the way to the first scene are not
        // counted.
        var watch = SceneWatch.Attach(app.World);

        Act(app, way, first: true);
        app.Frames(gapFrames);
        Act(app, way, first: false);
        app.Until(() => watch.OverlaysNow == 0 && ContentScenes(app).SequenceEqual([to]), what: $"the change to {to} to end");
        // Further frames give a wrongly started second change time to show itself before the
        // counts are read.
        app.Frames(30);

        Assert.True(watch.MostOverlaysAtOnce <= 1, $"{watch.MostOverlaysAtOnce} overlays were alive at once");
        Assert.Equal(1, watch.MostOfOneNameAtOnce);
        Assert.All(watch.Loads, pair => Assert.True(pair.Value == 1, $"{pair.Key} was loaded {pair.Value} times"));
        Assert.Equal(0, watch.OverlaysNow);
        Assert.Equal([to], ContentScenes(app));
        Assert.DoesNotContain(app.World.Logger.Entries, e => e.Message.Contains("Cannot unload", StringComparison.Ordinal));
        Assert.DoesNotContain(app.World.Logger.Entries, e => e.Level == LogLevel.Error);
        if (to == SceneNames.KBook)
        {
            // Matters most when the second tap aims at another card: the book opened must still be
            // the one from the first tap.
            Assert.Same(firstCard, BookManager.Instance!._currentbook);
        }

        AssertTakesTaps(app, to);
    }

    /// <summary>
    /// Walks the same path as a child would, from profile to library to book, and stops at the
    /// scene asked for. Each step waits until no overlay is loaded, so that the next tap reaches
    /// the scene and not the overlay.
    /// </summary>
    private static void Arrive(AppHarness app, string scene)
    {
        app.Until(() => Find<Larkspire.Profiles.SelectProfile>(app) is { Cards.Count: > 0 } && !OverlayLoaded(app), what: "the profile selection");
        if (scene == SceneNames.SelectProfile)
        {
            return;
        }

        Tap(app, Find<Larkspire.Profiles.SelectProfile>(app)!.Cards[0].GameObject);
        // Waits for the panel to have moved in as well, because a tap is aimed at a card's
        // position at that moment.
        app.Until(() => Find<LibraryController>(app) is { ActiveBookPanel.HasMovedIn: true } && Cards(app).Count > 0 && !OverlayLoaded(app), what: "the library");
        if (scene == SceneNames.Library)
        {
            return;
        }

        OpenSummary(app);
        Tap(app, Find<LibraryController>(app)!.Summary!.ReadButtonHolder);
        app.Until(() => Find<BookScene>(app) is not null && !OverlayLoaded(app), what: "the book");

        // The controls bar slides in when a book opens; its Home button is tapped once it is there.
        app.Host.RunFor(0.5);
    }

    private static void Act(AppHarness app, Way way, bool first)
    {
        // The order of the cases matters. An arm with `when first` takes the first input, and the
        // second falls through to a later arm for the same way; `SummaryReadTwice`, for example,
        // opens the summary once and then only taps Read again. The default arm presses Esc for
        // both inputs of `EscapeTwice` and for the second of `HomeButtonThenEscape`.
        switch (way)
        {
            case Way.ProfileCardTwice:
                Tap(app, Find<Larkspire.Profiles.SelectProfile>(app)?.Cards.FirstOrDefault()?.GameObject);
                break;
            case Way.SummaryReadTwice or Way.SummaryReadThenAnotherCard when first:
                OpenSummary(app);
                Tap(app, Find<LibraryController>(app)!.Summary!.ReadButtonHolder);
                break;
            case Way.SummaryReadTwice:
                Tap(app, Find<LibraryController>(app)?.Summary?.ReadButtonHolder);
                break;
            case Way.SummaryReadThenAnotherCard:
                // Index 1 is the second card. If the library is already gone the target is null,
                // and `Tap` uses the middle of the screen.
                Tap(app, Cards(app).ElementAtOrDefault(1)?.GameObject);
                break;
            case Way.HomeButtonTwice:
            case Way.HomeButtonThenEscape when first:
                Tap(app, Find<BookSceneKeys>(app)?.BackButton?.GameObject);
                break;
            default:
                app.Host.PressKey(Key.Escape);
                break;
        }
    }

    private static void AssertTakesTaps(AppHarness app, string scene)
    {
        if (scene == SceneNames.Library)
        {
            app.Until(() => Find<LibraryController>(app) is { ActiveBookPanel.HasMovedIn: true } && Cards(app).Count > 0, what: "the cards");
            Tap(app, Cards(app)[0].GameObject);
            app.Until(() => Find<LibraryController>(app)?.Summary is not null, what: "a tap on a card to open its summary");
        }
        else
        {
            // Reached only for the book, as every case ends in either the library or the book.
            var book = Find<BookScene>(app)!;
            Tap(app, book.NextButton!.GameObject);
            // The book has just opened at page 0, so any higher page means that the tap was taken.
            app.Until(() => book.GetCurrentPage() > 0, what: "a tap on the next-page button to turn the page");
        }
    }

    /// <summary>A tap at the middle of the object through the host's pointer, wherever it is drawn now.</summary>
    private static void Tap(AppHarness app, GameObject? target)
    {
        // After the first tap the scene that held the target may already be gone: the tap then lands on what is there.
        var at = target is { IsAlive: true } ? target.Transform.ScreenRect.Center : app.World.ScreenSize / 2;
        app.Host.Click(at.X, at.Y);
    }

    /// <summary>
    /// Leaves out destroyed and inactive cards, which cannot be tapped, and gives an empty list
    /// when no library is loaded.
    /// </summary>
    private static List<LibraryItemDisplay> Cards(AppHarness app) =>
        [.. Find<LibraryController>(app)?.ActiveBookPanel?.Cards.Where(c => c.IsAlive && c.GameObject.ActiveInHierarchy) ?? []];

    /// <summary>Taps the first card and waits until its summary has played in.</summary>
    private static void OpenSummary(AppHarness app)
    {
        Tap(app, Cards(app)[0].GameObject);
        // The "Shown" state begins once the opening animation is over, so the Read button is then
        // in its final place.
        app.Until(() => Find<LibraryController>(app)?.Summary is { } s && s.PopUpAnimator!.CurrentStateInfo.Name == "Shown", what: "the summary");
    }

    private static T? Find<T>(AppHarness app) where T : class => app.World.Scenes.FindObjectOfType<T>();

    private static bool OverlayLoaded(AppHarness app) => app.World.Scenes.LoadedScenes.Any(s => SceneWatch.IsOverlay(s.Name));

    /// <summary>
    /// The scenes that are not overlays. Comparing the whole array with one name also fails if the
    /// old scene stays loaded or the new one is loaded twice.
    /// </summary>
    private static string[] ContentScenes(AppHarness app) =>
        [.. app.World.Scenes.LoadedScenes.Select(s => s.Name).Where(n => !SceneWatch.IsOverlay(n))];
}
