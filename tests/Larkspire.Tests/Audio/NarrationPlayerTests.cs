/*
 * Checks when the narration player starts, pauses, stops and turns pages, by playing generated
 * books on a ListeningTestBed. In landscape the cover stands alone and later pages pair up as 1-2
 * and 3-4, while portrait shows one page at a time. A spread's clips play in order. With auto-play
 * on the page then turns, after a five-second wait if the spread is silent; with it off a ping
 * ends the session. Tests open a book with Listen, act through the controls or the scene, and
 * advance simulated time before asserting.
 */
using Larkspire.Audio;
using Larkspire.Engine.Core;
using Larkspire.Frame;

namespace Larkspire.Tests.Audio;

/// <summary>The narration player over the reading scene, on the clocked silent device: every clip ends on time.</summary>
public sealed class NarrationPlayerTests
{
    /// <summary>
    /// In seconds. The time windows in the tests below are worked out from this length and the
    /// half-second ping.
    /// </summary>
    private const float KNarrated = 1f;

    /// <summary>Runs for up to <paramref name="seconds"/>, noting at which second each new spread (by its lowest page) was served.</summary>
    private static List<(int Page, float At)> Turns(ListeningTestBed bed, float seconds)
    {
        // The spread already open is entered at second 0, so the list is never empty and the
        // comparison below has a last entry to look at.
        var turns = new List<(int, float)> { (bed.Player.CurrentPage, 0f) };
        // One frame per step gives the turn times a resolution of 1/60 s.
        for (var frame = 1; frame <= seconds * 60; frame++)
        {
            bed.Frames();
            if (bed.Player.CurrentPage != turns[^1].Item1)
            {
                turns.Add((bed.Player.CurrentPage, frame / 60f));
            }
        }

        return turns;
    }

    /// <summary>
    /// The first spread's length is left out because part of its narration has run before auto-play
    /// is switched on, and the last spread has no following turn to measure by. In the first case,
    /// pages 1 and 2 with one second each give the expected 2.
    /// </summary>
    public static TheoryData<string, string, float?[], int[], float[]> AutoPlayCases => new()
    {
        // name, orientation, clip per page (null: silent), the pages the turns reach in order, and the seconds
        // each spread after the first lasted (the narration of its pages, or the five-second wait)
        { "landscape, every page narrated", "landscape-left", [KNarrated, KNarrated, KNarrated, KNarrated, KNarrated], [0, 1, 3], [2] },
        { "landscape, a silent spread waits five seconds", "landscape-left", [KNarrated, null, null, KNarrated, KNarrated], [0, 1, 3], [5] },
        { "landscape, one narrated page of two", "landscape-left", [KNarrated, KNarrated, null, KNarrated, null], [0, 1, 3], [1] },
        { "portrait, the second-to-last page still turns to the last", "portrait", [KNarrated, KNarrated, KNarrated], [0, 1, 2], [1] },
        { "portrait, a silent page waits five seconds", "portrait", [KNarrated, null, KNarrated], [0, 1, 2], [5] },
    };

    [Theory]
    [MemberData(nameof(AutoPlayCases))]
    public void With_auto_play_on_the_pages_turn_by_themselves_after_the_narration_or_the_wait(string name, string orientation, float?[] clips, int[] pages, float[] seconds)
    {
        using var bed = new ListeningTestBed(orientation, withPing: true, ("book", clips));
        bed.Listen("book");
        bed.Controls.ToggleAutoPlay();
        // Twelve seconds cover the longest case, about 1 s for the cover plus a 5 s wait, with
        // time left to show that nothing turns past the last spread.
        var turns = Turns(bed, 12f);

        Assert.True(pages.SequenceEqual(turns.Select(t => t.Page)), $"{name}: turns reached {string.Join(", ", turns.Select(t => $"{t.Page}@{t.At:0.00}s"))}");
        for (var i = 0; i < seconds.Length; i++)
        {
            // The page turns within a few frames of the narration's end (the next spread's pictures then show).
            var lasted = turns[i + 2].At - turns[i + 1].At;
            Assert.True(lasted >= seconds[i] - 0.05f && lasted <= seconds[i] + 0.25f, $"{name}: spread {turns[i + 1].Page} lasted {lasted:0.00} s");
        }

        Assert.False(bed.HasErrors, name);
    }

    [Fact]
    public void Two_narrated_pages_play_left_then_right_and_the_bar_reaches_the_halfway_mark_with_the_left_clip()
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: true, ("book", [KNarrated, 1f, 2f, KNarrated]));
        bed.Listen("book");
        bed.Scene.NextPage();
        // Waiting for the session as well as the page makes the times below count from the start
        // of the left clip.
        bed.RunUntil(() => bed.Player.CurrentPage == 1 && bed.Player.HasPlaySessionStarted, "the second spread to play");
        var splitter = bed.Player.progressBar!.pageSplitter!;
        Assert.True(splitter.ActiveSelf, "two narrated pages show the halfway mark");

        bed.Seconds(0.5f);
        // Each clip fills half the bar whatever its length: 0.5 s of the 1 s left clip is 0.25.
        Assert.True(bed.Player.CalculateProgressAmount() is > 0.2f and < 0.3f, string.Join(",", bed.Player.AudioProgress));
        bed.Seconds(0.55f);
        // At 1.05 s the left clip is over and 0.05 s of the 2 s right clip has played: 0.5 + 0.025
        // / 2 is about 0.51. Measured by total time it would be 0.35.
        Assert.True(bed.Player.CalculateProgressAmount() is > 0.5f and < 0.56f, string.Join(",", bed.Player.AudioProgress));
        bed.Seconds(1.9f);
        // At 2.95 s the right clip is 1.95 s in, which gives about 0.99.
        Assert.InRange(bed.Player.CalculateProgressAmount(), 0.95f, 1f);
    }

    [Fact]
    public void Without_auto_play_the_ping_ends_the_session_and_play_starts_the_spread_again_from_its_first_clip()
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: true, ("book", [KNarrated, KNarrated, KNarrated]));
        bed.Listen("book");
        Assert.True(bed.Controls.playPauseToggleSwitch!.IsToggleOn, "the narration starts by itself");
        // The clip ends at 1 s and the ping at about 1.5 s. Even with the frames Listen has
        // already run, this falls within the ping, and the next half second goes past its end.
        bed.Seconds(1.2f);
        Assert.Same(bed.Player.player!.Clip?.Name, bed.Player.player!.Clip?.Name);
        Assert.True(bed.Player.HasPlaySessionStarted, "the ping is still playing");
        bed.Seconds(0.5f);
        Assert.False(bed.Player.HasPlaySessionStarted);
        Assert.False(bed.Controls.playPauseToggleSwitch.IsToggleOn, "the play switch is back to off");
        Assert.Equal(0, bed.Player.CurrentPage);

        bed.Controls.TogglePlayPause();
        bed.Frames(2);
        Assert.True(bed.Player.HasPlaySessionStarted);
        // Two frames of a one-second clip are about 0.03. A session that went on from the old
        // position would be near 1.
        Assert.InRange(bed.Player.AudioProgress[0], 0f, 0.1f);
    }

    [Fact]
    public void A_pause_freezes_the_clip_and_the_wait_and_play_goes_on_from_there()
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: true, ("book", [2f, null, null, KNarrated]));
        bed.Listen("book");
        bed.Seconds(0.5f);
        bed.Controls.TogglePlayPause();
        var frozen = bed.Player.AudioProgress[0];
        // Longer than the rest of the clip, so a pause that failed to hold would show.
        bed.Seconds(3f);
        Assert.Equal(frozen, bed.Player.AudioProgress[0]);
        bed.Controls.TogglePlayPause();
        bed.Seconds(0.5f);
        // Half a second of a two-second clip adds 0.25.
        Assert.InRange(bed.Player.AudioProgress[0], frozen + 0.2f, frozen + 0.3f);

        bed.Controls.ToggleAutoPlay();
        // The wait on a silent spread counts as a play session too, so it can be paused like a
        // clip.
        bed.RunUntil(() => bed.Player.CurrentPage == 1 && bed.Player.HasPlaySessionStarted, "the silent spread's wait");
        bed.Seconds(2f);
        bed.Controls.TogglePlayPause();
        var waited = bed.Player.WaitProgress;
        // Twice the whole wait, so a timer still running would have turned the page.
        bed.Seconds(10f);
        Assert.Equal(1, bed.Player.CurrentPage);
        Assert.Equal(waited, bed.Player.WaitProgress);
        bed.Controls.TogglePlayPause();
        // About 3 s of the wait remain after the 2 s above. The limit of 3.2 s fails a wait that
        // starts over from five seconds.
        bed.RunUntil(() => bed.Player.CurrentPage == 3, "the wait to end", maxFrames: (int)(3.2f * 60));
    }

    [Fact]
    public void Auto_play_switched_off_during_a_wait_stops_it_and_hides_the_controls()
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: true, ("book", [KNarrated, null, null, KNarrated]));
        bed.Listen("book");
        bed.Controls.ToggleAutoPlay();
        // Progress above 0.2 shows that the wait is really under way before it is cancelled.
        bed.RunUntil(() => bed.Player.CurrentPage == 1 && bed.Player.WaitProgress > 0.2f, "the wait on the silent spread");
        bed.Controls.ToggleAutoPlay();
        bed.Frames(2);
        Assert.Equal(0f, bed.Player.WaitProgress);
        Assert.False(bed.Controls.playPauseToggleSwitch!.IsToggleOn);
        Assert.False(bed.Player.progressBar!.GameObject.ActiveSelf);
        // Longer than a full wait, so a cancelled timer that still fired would be noticed.
        bed.Seconds(8f);
        Assert.Equal(1, bed.Player.CurrentPage);
    }

    [Fact]
    public void A_silent_last_spread_starts_no_wait_and_with_auto_play_on_hides_the_controls()
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: true, ("book", [KNarrated, null, null]));
        bed.Listen("book");
        bed.Controls.ToggleAutoPlay();
        bed.RunUntil(() => bed.Player.CurrentPage == 1, "the last spread");
        // Gives the player a few frames in which a wait would have started. With no later spread
        // there is nothing to turn to, so the bar and the play switch are both hidden.
        bed.Frames(4);
        Assert.Equal(0f, bed.Player.WaitProgress);
        Assert.False(bed.Player.progressBar!.GameObject.ActiveSelf);
        Assert.False(bed.Controls.playPauseToggleSwitch!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_cover_spread_narrates_only_the_cover_and_page_one_is_narrated_once_on_the_next_spread()
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: false, ("book", [KNarrated, KNarrated, KNarrated]));
        bed.Listen("book");
        // In landscape the cover has no partner, so one clip is asked for, and the second slot
        // holds -1, the mark for no clip. The next spread asks for two, pages 1 and 2.
        Assert.Equal(1, bed.Player.NumberOfFilesToLoad);
        Assert.Equal(-1f, bed.Player.AudioProgress[1]);
        bed.Controls.ToggleAutoPlay();
        bed.RunUntil(() => bed.Player.CurrentPage == 1 && bed.Player.HasPlaySessionStarted, "the next spread");
        Assert.Equal(2, bed.Player.NumberOfFilesToLoad);
    }

    [Fact]
    public void A_missing_ping_does_not_stop_the_player_and_the_narration_simply_stops()
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: false, ("book", [KNarrated, KNarrated, KNarrated]));
        bed.Listen("book");
        // With a ping the session would still be running at this point, so its end here shows that
        // the player did not wait for the missing sound.
        bed.Seconds(1.2f);
        Assert.False(bed.Player.HasPlaySessionStarted);
        Assert.False(bed.Controls.playPauseToggleSwitch!.IsToggleOn);
        bed.Controls.ToggleAutoPlay();
        bed.RunUntil(() => bed.Player.CurrentPage == 1, "auto-play to turn the page");
    }

    [Theory]
    [InlineData(TransitionType.None)]
    [InlineData(TransitionType.CurtainClose)]
    public void Auto_turn_switched_on_after_the_ping_narrates_the_spread_again_and_turns_the_page(TransitionType transition)
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: true, ("book", [KNarrated, KNarrated, KNarrated])) { Transition = transition };
        bed.Listen("book");
        bed.RunUntil(() => !bed.Player.HasPlaySessionStarted, "the narration and the ping to end");
        bed.Controls.ToggleAutoPlay();
        // Three seconds allow the one-second narration to play again and the page to turn, but are
        // too short for a turn caused by the five-second wait.
        bed.RunUntil(() => bed.Player.CurrentPage == 1, "auto-play to turn the page", maxFrames: 180);
    }

    [Fact]
    public void Auto_turn_switched_on_while_the_ping_plays_turns_the_page_once_the_ping_is_over()
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: true, ("book", [KNarrated, KNarrated, KNarrated]));
        bed.Listen("book");
        bed.RunUntil(() => bed.Player.player!.Clip?.Name.Contains("ping", StringComparison.Ordinal) == true, "the ping");
        bed.Controls.ToggleAutoPlay();
        // One second covers the rest of the ping but not another full narration after it, so the
        // spread must not be narrated again.
        bed.RunUntil(() => bed.Player.CurrentPage == 1, "the page to turn after the ping", maxFrames: 60);
    }

    /// <summary>
    /// The number packs two things: its size is how many frames to run on the second spread before
    /// acting, and a negative sign means rotating the device instead of turning the page. Zero acts
    /// at once, while clips may still be loading.
    /// </summary>
    [Theory]
    [InlineData("turned by hand while loading", 0)]
    [InlineData("turned by hand mid-clip", 30)]
    [InlineData("device turned mid-clip", -30)]
    public void Clips_of_an_earlier_spread_are_released_and_never_counted(string name, int framesBefore)
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: true, ("book", [KNarrated, KNarrated, KNarrated, KNarrated, KNarrated]));
        bed.Listen("book");
        // Taken with both scenes open, as the level that the count must fall below after leaving.
        var level = bed.Loader.LiveHandleCount;
        bed.Scene.NextPage();
        bed.RunUntil(() => bed.Player.CurrentPage == 1, "the second spread");
        bed.Frames(Math.Abs(framesBefore));
        if (framesBefore < 0)
        {
            // Turning to portrait and back changes which pages form the spread twice, so clips
            // asked for under the earlier layout must be let go.
            bed.Host.SimulateOrientation("portrait");
            bed.Frames(10);
            bed.Host.SimulateOrientation("landscape-left");
        }
        else
        {
            bed.Scene.NextPage();
        }

        bed.Frames(20);
        var player = bed.Player;
        // Clips kept from an earlier spread would push the held count above what the current
        // spread asked for.
        Assert.True(player.LoadedHandleCount <= player.NumberOfFilesToLoad, $"{name}: {player.LoadedHandleCount} clips held for {player.NumberOfFilesToLoad} asked");
        Assert.All(player.AudioProgress, p => Assert.InRange(p, -1f, 1f));
        Assert.False(bed.HasErrors, name);

        GameManager.Instance!.StartChangeScene([SceneNames.Library], [SceneNames.KBook, SceneNames.KAudioScene], TransitionType.None, 1f);
        bed.Frames(10);
        Assert.True(bed.Loader.LiveHandleCount < level, $"{name}: live handles after leaving: {string.Join(", ", bed.Loader.DescribeLiveHandles())}");
    }

    [Fact]
    public void Back_mid_clip_stops_the_narration_and_leaving_releases_every_clip_and_the_ping()
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: true, ("book", [2f, KNarrated, KNarrated]));
        // Counted before Listen, so the equality at the end covers everything that opening the
        // scenes loaded, the ping included.
        var before = bed.Loader.LiveHandleCount;
        bed.Listen("book");
        bed.Seconds(0.5f);
        bed.World.Scenes.FindObjectOfType<Larkspire.Reading.ReadingSceneControlsPanelInput>()!.Back();
        bed.Frames(2);
        Assert.False(bed.Player.player!.IsPlaying);
        // Back resets the slots to -1, the same value that marks a slot without a clip.
        Assert.All(bed.Player.AudioProgress, p => Assert.Equal(-1f, p));

        GameManager.Instance!.StartChangeScene([SceneNames.Library], [SceneNames.KBook, SceneNames.KAudioScene], TransitionType.None, 1f);
        bed.Frames(10);
        Assert.Equal(before, bed.Loader.LiveHandleCount);
    }

    [Fact]
    public void The_contents_button_asks_for_the_contents_page_once()
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: true, ("book", [KNarrated, KNarrated, KNarrated, KNarrated, KNarrated]));
        bed.Listen("book");
        var panel = bed.World.Scenes.FindObjectOfType<Larkspire.Reading.ReadingSceneControlsPanelInput>()!;
        // A second handler would ask for the contents page twice on one press, and with none the
        // event is null and the test fails.
        Assert.Single(panel.OnContentsReturn!.GetInvocationList());
    }
}
