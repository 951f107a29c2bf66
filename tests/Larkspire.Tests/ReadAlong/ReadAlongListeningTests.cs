/*
 * Plays a small book in the listening scene and checks which word is highlighted and what taps on
 * words do. Record builds timings for the book's pages from one shared list of words, and each
 * test hands them to a ListeningTestBed, opens the book with Listen and, where sound matters,
 * waits for the narration. Taps aim at positions given in the record's 400x400 page units and
 * turned into screen points, so they depend on the boxes laid out in Record. The exact times in
 * the checks come from the start and end values in Words, so changing those means reworking the
 * waits.
 */
using System.Numerics;
using Larkspire.Audio;
using Larkspire.ContentPack;
using Larkspire.Engine.Platform;
using Larkspire.Popups;
using Larkspire.Reading;
using Larkspire.Tests.Audio;

namespace Larkspire.Tests.ReadAlong;

/// <summary>Read-along in the listening scene on the clocked silent device, where a clip's time is exact.</summary>
public sealed class ReadAlongListeningTests
{
    /// <summary>
    /// Two sentences of two words. Within a sentence one word ends where the next starts, and
    /// between the sentences there is a pause from 0.9 to 1.2 s.
    /// </summary>
    private static readonly (string Text, float Start, float End)[] Words = [("Sam", 0.2f, 0.5f), ("sat.", 0.5f, 0.9f), ("Pip", 1.2f, 1.5f), ("ran.", 1.5f, 1.9f)];

    /// <summary>
    /// Has the shape the test bed asks for, so it can be passed as it is where a test needs good
    /// timings.
    /// </summary>
    private static string Timings(string bookId, IReadOnlyList<PageRecord> pages) => ReadAlongReader.Serialize(Record(pages));

    /// <summary>
    /// Gives timings to each page that has audio; a silent page is left out, but the others keep
    /// their index in the book because it is taken before the filter. The words lie two to a row,
    /// one sentence per row: word 3, "ran.", gets x = 40 + 160 = 200, y = 100 + 100 = 200, size
    /// 140x60 and sentence 1.
    /// </summary>
    private static ReadAlongRecord Record(IReadOnlyList<PageRecord> pages) => new()
    {
        Pages =
        [
            .. pages.Select((p, i) => (p, i)).Where(x => x.p.Audio is not null).Select(x => new ReadAlongPage
            {
                Page = x.i,
                Audio = x.p.Audio!,
                Timing = ReadAlongTimings.Festival,
                Width = 400,
                Height = 400,
                Words = [.. Words.Select((w, n) => new ReadAlongWord { Text = w.Text, Start = w.Start, End = w.End, Box = [40 + (n % 2 * 160), 100 + (n / 2 * 100), 140, 60], Sentence = n / 2 })],
            }),
        ],
    };

    /// <summary>
    /// The timings are functions of the pages because a record has to name the audio its pages
    /// really use. The last case changes just that name: page 0 then stays unlit with no error
    /// logged, unlike a broken page. A fault on page 1 is logged but leaves page 0 lit.
    /// </summary>
    public static TheoryData<string, Func<IReadOnlyList<PageRecord>, string?>, string?, bool> Records => new()
    {
        // what the book carries, its timings' text, a part of the error logged (null: none), whether page 0 lights up
        { "no timings, as in older packs", _ => null, null, false },
        { "good timings", p => ReadAlongReader.Serialize(Record(p)), null, true },
        { "timings that are not JSON", _ => "{ \"format\": 1, \"pages\": [", "not valid read-along timings", false },
        { "timings of a newer format", p => ReadAlongReader.Serialize(Spoilt(p, r => r.Format = 2)), "format 2", false },
        { "page 0 broken", p => ReadAlongReader.Serialize(Spoilt(p, r => r.Pages[0].Words[1].Start = 0.1f)), "pages[0] words[1] \"sat.\" starts at 0.1 s, before the word ahead of it; that page plays without highlighting", false },
        { "page 1 broken", p => ReadAlongReader.Serialize(Spoilt(p, r => r.Pages[1].Width = -1)), "pages[1] has a -1x400 page", true },
        { "page 0 timed for an older clip", p => ReadAlongReader.Serialize(Spoilt(p, r => r.Pages[0].Audio += "-old")), null, false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Timings_light_the_words_of_the_pages_they_fit_and_a_bad_record_is_logged_and_plays_unlit(
        string name, Func<IReadOnlyList<PageRecord>, string?> timings, string? error, bool lit)
    {
        using var bed = new ListeningTestBed("portrait", withPing: true, (_, pages) => timings(pages), ("book", [2.5f, 2.5f]));
        bed.Listen("book");
        var highlighter = bed.World.Scenes.FindObjectOfType<ReadAlongHighlighter>()!;
        bed.RunUntil(() => bed.Player.IsNarrating, "the narration to start");
        // At 0.6 s the clip is inside "sat.", which runs from 0.5 to 0.9 s, so a lit page has word
        // 1 highlighted.
        bed.Seconds(0.6f);

        Assert.True(bed.Player.IsNarrating, $"{name}: the page still plays");
        Assert.True(lit == (highlighter.HighlightedWord == 1), $"{name}: word {highlighter.HighlightedWord} is lit");
        var errors = bed.World.Logger.Entries.Where(e => e.Level == Larkspire.Engine.Core.LogLevel.Error).Select(e => e.Message).ToList();
        if (error is null)
        {
            Assert.True(errors.Count == 0, $"{name}: {string.Join("\n", errors)}");
        }
        else
        {
            // Exactly one error is expected, and it must name the book's timings as well as the
            // fault, so that a bad record can be traced.
            Assert.True(errors.Count == 1 && errors[0].Contains(error, StringComparison.Ordinal) && errors[0].Contains("read-along/book", StringComparison.Ordinal), $"{name}: {string.Join("\n", errors)}");
        }
    }

    /// <summary>
    /// Applies the fault to a newly built record, so one case cannot leak into another.
    /// </summary>
    private static ReadAlongRecord Spoilt(IReadOnlyList<PageRecord> pages, Action<ReadAlongRecord> spoil)
    {
        var record = Record(pages);
        spoil(record);
        return record;
    }

    /// <summary>
    /// Notes the clip time at which each word is first seen highlighted while page 0 plays, then
    /// compares it with the word's start.
    /// </summary>
    [Fact]
    public void The_marked_word_follows_the_clip_within_a_frame_of_each_start()
    {
        using var bed = new ListeningTestBed("portrait", withPing: true, Timings, ("book", [2.5f, 2.5f]));
        bed.Listen("book");
        var highlighter = bed.World.Scenes.FindObjectOfType<ReadAlongHighlighter>()!;
        bed.RunUntil(() => bed.Player.IsNarrating, "the narration to start");

        var firstFrame = new Dictionary<int, float>();
        while (bed.Player.IsNarrating && bed.Player.PlayingPage == 0)
        {
            // Read before the next frame runs, so the time and the highlighted word belong to the
            // same moment.
            var at = bed.Player.player!.Time;
            if (!firstFrame.ContainsKey(highlighter.HighlightedWord))
            {
                firstFrame[highlighter.HighlightedWord] = at;
            }

            bed.Frames();
        }

        // -1 means no word and is seen before "Sam" starts at 0.2 s. All four words must turn up,
        // so none is skipped.
        Assert.Equal([-1, 0, 1, 2, 3], firstFrame.Keys.Order());
        for (var w = 0; w < Words.Length; w++)
        {
            // The margin is a frame and a half at 60 frames a second, 0.025 s: a word may light up
            // late by that much but never early.
            Assert.InRange(firstFrame[w], Words[w].Start, Words[w].Start + (1.5f / 60));
        }

        Assert.False(bed.HasErrors, string.Join("\n", bed.World.Logger.Entries.Where(e => e.Level == Larkspire.Engine.Core.LogLevel.Error).Select(e => e.Message)));
    }

    [Fact]
    public void A_tap_on_a_word_moves_the_narration_there_and_a_pan_or_a_page_turn_button_does_not()
    {
        using var bed = new ListeningTestBed("portrait", withPing: true, Timings, ("book", [2.5f, 2.5f]));
        bed.Listen("book");
        var taps = bed.World.Scenes.FindObjectOfType<WordTapPlayer>()!;
        bed.RunUntil(() => bed.Player.IsNarrating, "the narration to start");
        var picture = bed.Scene.Pages[0]!.GetComponent<PicturePage>()!.backgroundImageTarget!;
        var rect = picture.ContentRect(picture.Transform.ScreenRect);
        // Turns a point in the record's 400x400 page into a screen point within the area the
        // picture really fills, which can be smaller than its component.
        Vector2 At(float x, float y) => new(rect.X + (x * rect.Width / 400), rect.Y + (y * rect.Height / 400));

        // The middle of the box of "ran.": 200 + 70 across and 200 + 30 down.
        var ran = At(270, 230);
        // The drag starts on the word, so only its movement tells it apart from a tap.
        bed.Host.Drag(ran, ran + new Vector2(120, 0));
        Assert.Null(taps.LastSaid);

        bed.Host.Click(ran.X, ran.Y);
        // LastSaid holds the page, the first word and the last word, here word 3 alone. While the
        // narration plays, the tap moves the narration itself, so its time is now at the word's
        // start, 1.5 s.
        Assert.Equal((0, 3, 3), taps.LastSaid);
        Assert.InRange(bed.Player.player!.Time, 1.5f, 1.6f);

        var next = bed.Scene.NextButton!.Transform.ScreenRect.Center;
        bed.Host.Click(next.X, next.Y);
        // Still the value from the tap on the word; the button's click was not taken as a tap on
        // the page.
        Assert.Equal((0, 3, 3), taps.LastSaid);

        // The muted-device popup lies over the page: a click on it does not reach the word under it.
        bed.Volume.volume = 0f;
        // Gives the popup time to appear before the click that it has to catch.
        bed.Frames(30);
        Assert.Contains(bed.Popups.PopUps, p => p is DeviceMutedPopUp);
        var sam = At(100, 130);
        bed.Host.Click(sam.X, sam.Y);
        Assert.Equal((0, 3, 3), taps.LastSaid);
    }

    /// <summary>
    /// The word comes first because a zoom would stay on: the book has to be unzoomed when the
    /// second double tap starts it.
    /// </summary>
    [Fact]
    public void A_double_tap_on_a_word_is_for_hearing_it_and_zooms_only_off_the_words()
    {
        using var bed = new ListeningTestBed("portrait", withPing: true, Timings, ("book", [2.5f, 2.5f]));
        bed.Listen("book");
        var gestures = bed.World.Scenes.FindObjectOfType<BookSceneGestures>()!;
        var picture = bed.Scene.Pages[0]!.GetComponent<PicturePage>()!.backgroundImageTarget!;
        var rect = picture.ContentRect(picture.Transform.ScreenRect);
        Vector2 At(float x, float y) => new(rect.X + (x * rect.Width / 400), rect.Y + (y * rect.Height / 400));

        var ran = At(270, 230);
        bed.Host.DoubleClick(ran.X, ran.Y);
        bed.Frames(30);
        Assert.False(gestures.ZoomActivated, "a double tap on a word zoomed the book");

        // Below the words, whose lowest boxes end at 260.
        var blank = At(200, 380);
        bed.Host.DoubleClick(blank.X, blank.Y);
        bed.Frames(30);
        Assert.True(gestures.ZoomActivated, "a double tap off the words did not zoom");
    }

    /// <summary>
    /// When paused, words are played by a voice of their own. The narration's position is kept at
    /// the start and compared at the end to show that neither the tap nor the long press moved it.
    /// </summary>
    [Fact]
    public void With_the_narration_paused_a_tap_says_the_word_alone_and_a_long_press_its_sentence()
    {
        using var bed = new ListeningTestBed("portrait", withPing: true, Timings, ("book", [2.5f, 2.5f]));
        bed.Listen("book");
        var taps = bed.World.Scenes.FindObjectOfType<WordTapPlayer>()!;
        bed.RunUntil(() => bed.Player.IsNarrating, "the narration to start");
        bed.Controls.TogglePlayPause();
        var narrationAt = bed.Player.player!.Time;
        var picture = bed.Scene.Pages[0]!.GetComponent<PicturePage>()!.backgroundImageTarget!;
        var rect = picture.ContentRect(picture.Transform.ScreenRect);
        Vector2 At(float x, float y) => new(rect.X + (x * rect.Width / 400), rect.Y + (y * rect.Height / 400));
        var sam = At(100, 130);

        bed.Host.Click(sam.X, sam.Y);
        Assert.Equal((0, 0, 0), taps.LastSaid);
        bed.RunUntil(() => taps.voice!.IsPlaying, "the word to sound", 6);
        // The voice starts at the word's own start in the clip, 0.2 s for "Sam".
        Assert.InRange(taps.voice!.Time, 0.2f, 0.3f);
        var highlighter = bed.World.Scenes.FindObjectOfType<ReadAlongHighlighter>()!;
        // The highlighter follows the voice here, not the paused narration, and gets a frame to do
        // so.
        bed.Frames();
        Assert.Equal((0, 0), (highlighter.HighlightedPage, highlighter.HighlightedWord));
        // "Sam" lasts 0.3 s, so after 0.4 s the voice must have stopped and not run on into "sat."
        bed.Seconds(0.4f);
        Assert.False(taps.voice.IsPlaying, "the word stops at its end");

        var pip = At(100, 230);
        // A drag from a point to itself is a press held still, here a little longer than the long
        // press needs. It gives words 2 to 3, the whole sentence of the word pressed.
        bed.Host.Drag(pip, pip, WordTapPlayer.KLongPressSeconds + 0.2);
        Assert.Equal((0, 2, 3), taps.LastSaid);
        // The press was held 0.2 s past the long press, so the sentence (0.7 s) has that much behind it.
        bed.Seconds(0.25f);
        Assert.True(taps.voice.IsPlaying, "the sentence goes on past its first word");
        // About 0.45 s into a sentence that starts at 1.2 s, the clip is near 1.65 s, inside
        // "ran." (1.5 to 1.9 s).
        Assert.Equal(3, highlighter.HighlightedWord);
        // Brings the total to about 0.85 s, past the sentence's 0.7 s.
        bed.Seconds(0.4f);
        Assert.False(taps.voice.IsPlaying, "the sentence stops at its last word's end");

        Assert.Equal(narrationAt, bed.Player.player.Time);
        Assert.True(bed.Player.player.IsPaused, "the narration stays where it was paused");
    }

    [Fact]
    public void With_read_along_turned_off_nothing_lights_up()
    {
        using var bed = new ListeningTestBed("portrait", withPing: true, Timings, ("book", [2.5f]));
        // Set before the book is opened, so the scene starts with read-along already off.
        ReadAlongSetting.Set(bed.World.Services.Get<PreferenceStore>(), on: false);
        bed.Listen("book");
        var highlighter = bed.World.Scenes.FindObjectOfType<ReadAlongHighlighter>()!;
        bed.RunUntil(() => bed.Player.IsNarrating, "the narration to start");
        bed.Seconds(1f);

        Assert.False(highlighter.IsOn);
        Assert.Equal(-1, highlighter.HighlightedWord);
    }
}
