/*
 * Checks that a touch on a page picture makes WordTapPlayer say the right stretch of that page's
 * clip, or stay silent. Reading opens a three-page book, Taps fetches the player from the scene,
 * and At turns picture pixels into a screen point that the tests then click, press or drag through
 * the host's simulated input. Tests of timed books first wait for taps.Times to be set, because
 * silence before that would prove nothing. The outcome is read in two places: LastSaid holds the
 * page and word range that was chosen, and voice shows what really sounds.
 */
using System.Numerics;
using Larkspire.Audio;
using Larkspire.ContentPack;
using Larkspire.Engine.Core;
using Larkspire.Engine.Platform;
using Larkspire.Reading;
using Larkspire.Tests.Audio;
using Larkspire.Tests.Reading;

namespace Larkspire.Tests.ReadAlong;

/// <summary>
/// Tap-to-hear while reading, with no listening scene: every page of the book is timed with the same words, one
/// line right across the top of the picture, two short lines in its middle and a line across its bottom, so that a
/// zoomed book lies under the controls and the page-turn buttons.
/// </summary>
public sealed class WordTapReadingTests
{
    /// <summary>
    /// Indexes into this array are the word numbers the tests expect. Boxes are x, y, width,
    /// height: "Sam" covers x 40 to 180 and y 100 to 160, and "sat." starts at x 200, so the gap
    /// between them has its middle at 190. Moving a box or a time means checking the points in
    /// Touches, the margin in ZoomIn and the fixed times 0.2 and 0.5.
    /// </summary>
    private static readonly (string Text, float Start, float End, float[] Box, int Sentence)[] Words =
    [
        ("Look!", 0.1f, 0.2f, [0, 0, 400, 80], 0),
        ("Sam", 0.2f, 0.5f, [40, 100, 140, 60], 1),
        ("sat.", 0.5f, 0.9f, [200, 100, 140, 60], 1),
        ("Pip", 1.2f, 1.5f, [40, 200, 140, 60], 2),
        ("ran.", 1.5f, 1.9f, [200, 200, 140, 60], 2),
        ("The", 2.0f, 2.2f, [0, 330, 200, 70], 3),
        ("end.", 2.2f, 2.4f, [200, 330, 200, 70], 3),
    ];

    /// <summary>
    /// Builds the read-along record for whatever pages the test bed hands over, numbering them by
    /// position and naming each page's own audio. The audio name has to match, since timings looked
    /// up for another clip come back as null. Width and Height set the 400 by 400 space that At
    /// scales from.
    /// </summary>
    private static string Timings(string bookId, IReadOnlyList<PageRecord> pages) => ReadAlongReader.Serialize(new ReadAlongRecord
    {
        Pages =
        [
            .. pages.Select((p, i) => new ReadAlongPage
            {
                Page = i,
                Audio = p.Audio!,
                Timing = ReadAlongTimings.Festival,
                Width = 400,
                Height = 400,
                Words = [.. Words.Select(w => new ReadAlongWord { Text = w.Text, Start = w.Start, End = w.End, Box = w.Box, Sentence = w.Sentence })],
            }),
        ],
    });

    /// <summary>
    /// Opens the book for plain reading. Its three page clips last 2.5 seconds, a little longer
    /// than the last word's end at 2.4, so a voice that failed to stop after a word would still be
    /// heard. With timed false the bed gets no timings at all.
    /// </summary>
    private static ListeningTestBed Reading(string orientation = "portrait", bool timed = true)
    {
        var bed = new ListeningTestBed(orientation, withPing: false, timed ? Timings : null, ("book", [2.5f, 2.5f, 2.5f]));
        bed.Read("book");
        return bed;
    }

    /// <summary>
    /// The player is looked up in the live scene, so call this after the bed has opened a book.
    /// </summary>
    private static WordTapPlayer Taps(ListeningTestBed bed) => bed.World.Scenes.FindObjectOfType<WordTapPlayer>()!;

    /// <summary>A point of the picture of the <paramref name="view"/>th page view shown, in its 400 × 400 pixels, on screen.</summary>
    private static Vector2 At(ListeningTestBed bed, float x, float y, int view = 0)
    {
        // Pages can hold empty slots and spreads still hidden while they load; the pattern drops
        // both, so view counts visible pages from the left. In landscape on the second spread,
        // view 0 is page 1 and view 1 is page 2.
        var picture = bed.Scene.Pages.Where(p => p is { ActiveSelf: true }).ElementAt(view)!.GetComponent<PicturePage>()!.backgroundImageTarget!;
        // The picture may fill just part of its target, so points are scaled within the content
        // rectangle. If that starts at X 50 and is 300 wide, picture x 110 lands at 50 + 110 × 300
        // / 400 = 132.5. The rectangle is read at the time of the call, so a point taken before a
        // zoom or a turn keeps the old place.
        var rect = picture.ContentRect(picture.Transform.ScreenRect);
        return new Vector2(rect.X + (x * rect.Width / 400), rect.Y + (y * rect.Height / 400));
    }

    /// <summary>
    /// The points sit close to the edges of the rule they test: 185 and 195 lie either side of the
    /// gap's middle at 190, and y 180 is halfway between the line ending at 160 and the one
    /// starting at 200. A long press on "Pip", word 3, gives its whole sentence, words 3 to 4.
    /// </summary>
    public static TheoryData<string, string, float, float, (int Page, int First, int Last)?> Touches => new()
    {
        // what the finger does, where on the picture, what is said (page, first and last word), or null for nothing
        { "tap", "in the middle of a word", 110, 130, (0, 1, 1) },
        { "tap", "just inside a word's top left corner", 41, 101, (0, 1, 1) },
        { "tap", "just inside a word's bottom right corner", 179, 159, (0, 1, 1) },
        { "tap", "between two words, nearer the first", 185, 130, (0, 1, 1) },
        { "tap", "between two words, nearer the second", 195, 130, (0, 2, 2) },
        { "tap", "before a line's first word", 20, 130, null },
        { "tap", "after a line's last word", 380, 130, null },
        { "tap", "between two lines", 110, 180, null },
        { "double tap", "on a word", 270, 130, (0, 2, 2) },
        { "long press", "on a word", 110, 230, (0, 3, 4) },
        { "pan", "starting on a word", 110, 130, null },
        { "tap in landscape", "on the right page of the second spread", 110, 130, (2, 1, 1) },
    };

    /// <summary>
    /// Runs one gesture and checks three things in turn: which words were chosen, that the voice
    /// starts inside them, and that it stops after them. The where text serves just to name the row
    /// in failure messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(Touches))]
    public void A_touch_on_the_page_says_the_word_or_sentence_under_it_or_nothing(string gesture, string where, float x, float y, (int Page, int First, int Last)? said)
    {
        // The gesture's name also picks the orientation, so a new landscape row must end in
        // "landscape" to get both the wide layout and the page turn below.
        using var bed = Reading(gesture.EndsWith("landscape", StringComparison.Ordinal) ? "landscape-left" : "portrait");
        var taps = Taps(bed);
        bed.RunUntil(() => taps.Times is not null, "the timings to load");
        var view = 0;
        if (gesture.EndsWith("landscape", StringComparison.Ordinal))
        {
            // The cover stands alone in landscape, so one turn leads to the spread of pages 1 and
            // 2. View 1 is then the right-hand page, which is why the row expects page 2.
            bed.Scene.NextPage();
            bed.Frames(8);
            view = 1;
        }

        var at = At(bed, x, y, view);
        switch (gesture)
        {
            case "double tap":
                bed.Host.DoubleClick(at.X, at.Y);
                break;
            case "long press":
                // The extra 0.1 second holds the finger clearly past the player's threshold, so
                // the press does not end right on the limit and count as a tap.
                bed.Host.LongPress(at, WordTapPlayer.KLongPressSeconds + 0.1);
                break;
            case "pan":
                // The finger starts on "Sam" and moves 120 down before lifting, which must count
                // as moving the page and not as a tap on the word it began on.
                bed.Host.Drag(at, at + new Vector2(0, 120));
                break;
            default:
                bed.Host.Click(at.X, at.Y);
                break;
        }

        // LastSaid is set as soon as the gesture is understood, before the clip has to sound, so
        // it can be compared without running more frames.
        Assert.True(taps.LastSaid == said, $"{gesture} {where}: said {taps.LastSaid?.ToString() ?? "nothing"}");
        if (said is not { } words)
        {
            // Silence needs time to be proved: a sound started late would be missed if the voice
            // were checked at once.
            bed.Frames(10);
            Assert.False(taps.voice!.IsPlaying, $"{gesture} {where}: something sounds");
            return;
        }

        bed.RunUntil(() => taps.voice!.IsPlaying, "the word to sound", 30);
        Assert.InRange(taps.voice!.Time, Words[words.First].Start, Words[words.Last].End);
        // Waits out the full length of the words plus a tenth of a second. For "Sam" that is 0.5 -
        // 0.2 + 0.1 = 0.4 seconds, and for the sentence "Pip ran." 1.9 - 1.2 + 0.1 = 0.8, both
        // well before the clip itself would run out.
        bed.Seconds(Words[words.Last].End - Words[words.First].Start + 0.1f);
        Assert.False(taps.voice.IsPlaying, $"{gesture} {where}: the voice goes on past the last word said");
        // Matters most for the double tap, which zooms the book when it lands off the words but
        // must say the word when it lands on one.
        Assert.False(bed.World.Scenes.FindObjectOfType<BookSceneGestures>()!.ZoomActivated, $"{gesture} {where}: the book zoomed");
        Assert.False(bed.HasErrors);
    }

    /// <summary>
    /// Follows one word frame by frame to pin down both ends of what is heard, where the touch
    /// table above allows any time within the word.
    /// </summary>
    [Fact]
    public void A_tap_says_the_word_from_its_start_to_its_end_in_the_page_clip()
    {
        using var bed = Reading();
        var taps = Taps(bed);
        bed.RunUntil(() => taps.Times is not null, "the timings to load");
        var sam = At(bed, 110, 130);

        bed.Host.Click(sam.X, sam.Y);
        bed.RunUntil(() => taps.voice!.IsPlaying, "the word to sound", 30);

        Assert.Equal(ListeningTestBed.ClipKey("book", 0), taps.voice!.Clip!.Name);
        // Playback may already have moved on when the test first sees it, so up to two and a half
        // frames at 60 a second are allowed: 0.2 to about 0.242.
        Assert.InRange(taps.voice.Time, 0.2f, 0.2f + (2.5f / 60));
        var lastHeard = 0f;
        // The word needs about 18 frames. The cap of 60 ends the loop if the voice never stops,
        // and the assertion after it then fails instead of the test hanging.
        for (var frames = 0; taps.voice.IsPlaying && frames < 60; frames++)
        {
            // Read before the frame is stepped, so it keeps the last time at which the voice was
            // still playing. It must fall within a frame and a half of the word's end, from 0.475
            // to 0.5, and not beyond it.
            lastHeard = taps.voice.Time;
            bed.Frames();
        }

        Assert.False(taps.voice.IsPlaying, "the word goes on");
        Assert.InRange(lastHeard, 0.5f - (1.5f / 60), 0.5f);
    }

    /// <summary>
    /// Each action gets a bed open on the cover in portrait with its timings loaded, and does the
    /// whole touch itself. Where a control covers the page, the action first asserts that a word
    /// lies beneath it; without that check the silence could come from having hit an empty part of
    /// the picture.
    /// </summary>
    public static TheoryData<string, Action<ListeningTestBed>> NotWordTaps => new()
    {
        {
            "a tap on the page-turn button lying over a word of the zoomed book: it turns the page",
            bed =>
            {
                ZoomIn(bed);
                var next = bed.Scene.NextButton!.Transform.ScreenRect.Center;
                Assert.True(Taps(bed).IsWordAt(next), "the zoomed page lies under the button");
                bed.Host.Click(next.X, next.Y);
                bed.Frames(8);
                Assert.Equal(1, bed.Scene.GetCurrentPage());
            }
        },
        {
            "a tap on the cover's faded Previous button lying over a word of the zoomed book",
            bed =>
            {
                // The cover has no earlier page, so this button does nothing when clicked. The tap
                // must still stop at the button and not fall through to the word below.
                ZoomIn(bed);
                var previous = bed.Scene.PreviousButton!.Transform.ScreenRect.Center;
                Assert.True(Taps(bed).IsWordAt(previous), "the zoomed page lies under the button");
                bed.Host.Click(previous.X, previous.Y);
                Assert.Equal(0, bed.Scene.GetCurrentPage());
            }
        },
        {
            "a tap on the controls bar lying over a word of the zoomed book",
            bed =>
            {
                ZoomIn(bed);
                var toggle = bed.Scene.GameObject.FindChild("ControlsPanel")!.FindChild("ShowControlsButton")!.Transform.ScreenRect.Center;
                // The bar has to be opened first, and its rectangle is read after a second has
                // passed, so that the tap goes to where the bar has come to rest.
                bed.Host.Click(toggle.X, toggle.Y);
                bed.Seconds(1);
                var bar = bed.Scene.GameObject.FindChild("ControlsPanel")!.FindChild("TopBar")!.Transform.ScreenRect;
                var onBar = new Vector2(bar.Center.X, bar.Bottom - 8);
                Assert.True(Taps(bed).IsWordAt(onBar), "the zoomed page lies under the bar");
                bed.Host.Click(onBar.X, onBar.Y);
            }
        },
        {
            "a tap on a word of the spread being left while the next one is built",
            bed =>
            {
                // Swapping in held work keeps the wanted page's picture from arriving, which
                // freezes the scene in the middle of a page change with the old page still visible
                // and under the finger.
                var held = new HeldBackgroundWork(bed.World.MainThread);
                bed.World.Background = held;
                // The next page's picture is fetched ahead; the one after it is not, so going there waits for it.
                bed.Scene.JumpToPage(bed.Scene.GetCurrentBookContent()!.pages[2]);
                bed.Frames(2);
                Assert.True(bed.Scene.Controller!.IsChangingPages);
                var sam = At(bed, 110, 130);
                bed.Host.Click(sam.X, sam.Y);
                // Lets the change finish before the outcome is checked, so a tap remembered and
                // acted on after the new page arrives would be caught too.
                held.ReleaseAll();
                bed.Frames(8);
            }
        },
        {
            "a tap on a word while the book closes behind the curtain",
            bed =>
            {
                // The point is worked out while the page is still open; two frames into closing,
                // the tap goes to the same place on screen.
                var sam = At(bed, 110, 130);
                bed.Scene.HandleBackButtonClicked();
                bed.Frames(2);
                bed.Host.Click(sam.X, sam.Y);
            }
        },
        {
            "a press on a word held while the page turns",
            bed =>
            {
                // Every page has the same words in the same places, so the finger goes down on
                // "Sam" of page 0 and lifts over "Sam" of page 1. Neither may be said, because the
                // press and the release belong to different pages.
                var sam = At(bed, 110, 130);
                bed.Host.Input.Press(sam);
                bed.Frames(4);
                bed.Scene.NextPage();
                bed.Frames(8);
                bed.Host.Input.Release(sam);
                bed.Frames(2);
            }
        },
    };

    /// <summary>
    /// Runs each action, then gives ten more frames for anything late to show. LastSaid must still
    /// be null, meaning no word was even chosen, and the voice must be silent.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotWordTaps))]
    public void A_touch_that_is_not_meant_for_a_word_says_nothing(string touch, Action<ListeningTestBed> act)
    {
        using var bed = Reading();
        var taps = Taps(bed);
        bed.RunUntil(() => taps.Times is not null, "the timings to load");

        act(bed);
        bed.Frames(10);

        Assert.True(taps.LastSaid is null, $"{touch}: said {taps.LastSaid}");
        Assert.False(taps.voice!.IsPlaying, $"{touch}: something sounds");
        Assert.False(bed.HasErrors, touch);
    }

    /// <summary>
    /// Looks at the clip's life over a page turn: it is loaded in time for the tap, replaces the
    /// earlier page's clip, and is released when the book closes.
    /// </summary>
    [Fact]
    public void The_clip_of_a_page_turned_to_is_ready_for_the_first_tap_and_given_back_with_the_book()
    {
        using var bed = Reading();
        var taps = Taps(bed);
        bed.RunUntil(() => taps.Times is not null, "the timings to load");
        // Counted on the cover as a baseline. The count after turning and tapping must equal it,
        // so clips do not pile up as pages are turned.
        var before = bed.Loader.DescribeLiveHandles().Count(h => h.Contains("audio/", StringComparison.Ordinal));

        bed.Scene.NextPage();
        bed.Frames(8);
        Assert.Equal(1, bed.Scene.GetCurrentPage());
        var sam = At(bed, 110, 130);
        bed.Host.Input.Press(sam);
        // The clip gets the short time the finger is down to become ready; one frame after the
        // release the voice must already be playing.
        bed.Frames(3);
        bed.Host.Input.Release(sam);
        bed.Frames();

        Assert.True(taps.voice!.IsPlaying, "the word waits for its clip after the finger lifted");
        Assert.Equal(ListeningTestBed.ClipKey("book", 1), taps.voice.Clip!.Name);
        Assert.Equal(before, bed.Loader.DescribeLiveHandles().Count(h => h.Contains("audio/", StringComparison.Ordinal)));

        bed.Scene.HandleBackButtonClicked();
        // Closing takes a while, so the handles are checked after three seconds. Both the clips
        // and the timings must be gone by then.
        bed.Host.RunFor(3);
        Assert.DoesNotContain(bed.Loader.DescribeLiveHandles(), h => h.Contains("audio/", StringComparison.Ordinal) || h.Contains("read-along/", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers both ways into a book. The setting is switched off before the book opens, and the
    /// timings must load and answer taps all the same.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_read_along_turned_off_a_tap_still_says_the_word_as_it_does_while_listening(bool listening)
    {
        using var bed = new ListeningTestBed("portrait", withPing: false, Timings, ("book", [2.5f, 2.5f, 2.5f]));
        ReadAlongSetting.Set(bed.World.Services.Get<PreferenceStore>(), on: false);
        if (listening)
        {
            bed.Listen("book");
            bed.RunUntil(() => bed.Player.IsNarrating, "the narration to start");
            // The narration is paused first, so that the tap is made while listening but with the
            // narrator quiet.
            bed.Controls.TogglePlayPause();
        }
        else
        {
            bed.Read("book");
        }

        var taps = Taps(bed);
        bed.RunUntil(() => taps.Times is not null, "the timings to load");
        var sam = At(bed, 110, 130);
        bed.Host.Click(sam.X, sam.Y);
        bed.RunUntil(() => taps.voice!.IsPlaying, "the word to sound", 30);

        Assert.Equal((0, 1, 1), taps.LastSaid);
    }

    /// <summary>
    /// Three taps on a word without its clip must leave one error in the log, not one for each tap.
    /// </summary>
    [Fact]
    public void A_timed_page_whose_clip_is_missing_is_logged_once_and_its_words_say_nothing()
    {
        using var bed = Reading();
        var taps = Taps(bed);
        bed.RunUntil(() => taps.Times is not null, "the timings to load");
        // Removed while the cover is open and before the jump to page 2, so the timings are there
        // but the clip they belong to cannot be loaded.
        File.Delete(Path.Combine(bed.Host.DataFolder.Path, "test-pack", ListeningTestBed.ClipKey("book", 2) + ".wav"));

        bed.Scene.JumpToPage(bed.Scene.GetCurrentBookContent()!.pages[2]);
        bed.Frames(8);
        Assert.Equal(2, bed.Scene.GetCurrentPage());
        var sam = At(bed, 110, 130);
        for (var tap = 0; tap < 3; tap++)
        {
            bed.Host.Click(sam.X, sam.Y);
            bed.Frames(10);
        }

        // The word is still chosen and recorded even though nothing can sound, which shows that
        // the taps did reach the page.
        Assert.Equal((2, 1, 1), taps.LastSaid);
        Assert.False(taps.voice!.IsPlaying);
        var errors = bed.World.Logger.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 1 && errors[0].Contains(ListeningTestBed.ClipKey("book", 2), StringComparison.Ordinal), string.Join("\n", errors));
    }

    /// <summary>
    /// There is no wait for timings here, as none will come. The same point that says "Sam" in a
    /// timed book must do nothing on a tap and zoom on a double tap.
    /// </summary>
    [Fact]
    public void A_book_without_timings_has_no_words_to_tap_and_reads_and_zooms_as_before()
    {
        using var bed = Reading(timed: false);
        var taps = Taps(bed);
        var sam = At(bed, 110, 130);

        bed.Host.Click(sam.X, sam.Y);
        bed.Frames(10);
        Assert.Null(taps.LastSaid);
        Assert.False(taps.voice!.IsPlaying);

        // Keeps the single tap apart from the double tap that follows, so they are not taken as
        // one run of taps.
        bed.Seconds(1);
        bed.Host.DoubleClick(sam.X, sam.Y);
        bed.Frames(30);
        Assert.True(bed.World.Scenes.FindObjectOfType<BookSceneGestures>()!.ZoomActivated, "a double tap did not zoom");
        // Warnings count as well: a book without timings is an ordinary book and must not be
        // reported.
        Assert.DoesNotContain(bed.World.Logger.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
    }

    /// <summary>Zooms the book in with a double tap off the words, as a child would.</summary>
    private static void ZoomIn(ListeningTestBed bed)
    {
        // Height 300 lies between the middle lines, which end at 260, and the bottom line, which
        // starts at 330. A double tap on a word would say it and leave the book unzoomed.
        var margin = At(bed, 200, 300);
        Assert.False(Taps(bed).IsWordAt(margin));
        bed.Host.DoubleClick(margin.X, margin.Y);
        // Gives the zoom time to run before callers read what lies under the buttons and the bar.
        bed.Seconds(1);
        Assert.True(bed.World.Scenes.FindObjectOfType<BookSceneGestures>()!.ZoomActivated, "the book did not zoom");
    }
}
