/*
 * Drives a headless host through a small scene and checks what its world, renderer, recorded input
 * and log hold afterwards. xUnit creates the class anew for each test, so the constructor gives
 * each one a fresh host and scene, and Dispose ends that host. Tests act through direct calls such
 * as Click and RunFrames, or through RunScriptToEnd, which runs text steps and returns a result
 * naming the failing line. The scene is built once frames run, so what it fills in is empty before
 * that. A frame lasts a sixtieth of a second, which turns durations into frame counts.
 */
using System.Numerics;
using System.Text.Json;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Hosting.Automation;
using Larkspire.Engine.Input;
using Larkspire.Engine.Platform;

namespace Larkspire.Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly HeadlessHost _host = new(TestHostSettings.Default);
    private readonly ShelfScene _shelf;

    public HeadlessHostTests()
    {
        _host.World.Logger.WriteToConsole = false;
        // Registering only names the start scene; no frame has run yet, so a test can still decide
        // what happens from frame one.
        _shelf = ShelfScene.Register(_host);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Builds_the_start_scene_and_runs_frames_of_exactly_one_sixtieth()
    {
        _host.RunFrames(60);
        Assert.True(_host.World.Scenes.IsLoaded(ShelfScene.KName));
        Assert.Equal(60, _host.World.Time.FrameCount);
        // 60 frames of 1/60 s add up to 1 s; five decimal places absorb the rounding of the
        // repeated sum.
        Assert.Equal(1.0, _host.World.Time.TimeSinceStart, 5);
        Assert.Equal(new Vector2(1280, 800), _host.World.ScreenSize);
        Assert.Contains(_host.Renderer.Calls, c => c.Text == "Play");
    }

    [Fact]
    public void Gives_the_world_a_temporary_data_folder_with_the_log_preferences_and_a_way_to_quit()
    {
        // The path is kept now because the last assertion needs it after the host has been
        // disposed.
        var folder = _host.DataFolder.Path;
        Assert.StartsWith(Path.GetTempPath(), folder, StringComparison.Ordinal);
        Assert.Same(_host.Preferences, _host.World.Services.Get<PreferenceStore>());
        Assert.Same(_host.DataFolder, _host.World.Services.Get<DataFolder>());
        _host.RunFrames(1);
        _host.World.Logger.Write(LogLevel.Warning, "a note for the log file");
        Assert.Contains("a note for the log file", File.ReadAllText(_host.DataFolder.LogFilePath), StringComparison.Ordinal);

        // Application.Quit is static, yet it has to reach this host: the code 3 passed here comes
        // back as its ExitCode.
        Application.Quit(3);
        Assert.True(_host.QuitRequested);
        Assert.Equal(3, _host.ExitCode);

        // xUnit calls Dispose again when the test ends, so disposing a host twice must do no harm.
        _host.Dispose();
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_script_that_clicks_a_label_and_finds_the_result_passes()
    {
        // Text is matched by containment. The button's own label "Play" does not contain
        // "Playing", so expect-no-text holds until the click changes the status label from "Ready"
        // to "Playing".
        var result = _host.RunScriptToEnd(["expect-text Ready", "expect-no-text Playing", "click-text Play", "expect-text Playing", "expect-scene Shelf"]);
        Assert.True(result.Passed, result.ToString());
        Assert.True(_host.QuitRequested);
        Assert.Equal(0, _host.ExitCode);
    }

    /// <summary>
    /// Each row is one step that must fail against the shelf scene. "Locked" is visible but
    /// disabled, so it is no control to click. In the last row 1 is the time limit: the wait starts
    /// at 0.5 s and gives up near 1.5 s, before the note "Chapter 2" appears at 2 s.
    /// </summary>
    [Theory]
    [InlineData("expect-text Dragons", "No visible text contains \"Dragons\"")]
    [InlineData("expect-no-text Ready", "\"Ready\" is visible at Shelf/Status")]
    [InlineData("expect-scene Library", "The scene Library is not loaded (loaded: Shelf")]
    [InlineData("click-text Locked", "No visible control to click has a label containing \"Locked\"")]
    [InlineData("wait-until-text Chapter 1", "within 1 s")]
    public void A_failing_step_ends_the_script_with_its_line_and_what_was_seen(string step, string message)
    {
        // The step under test is the third line. The comment line counts, so the reported number
        // matches what an editor shows.
        var result = _host.RunScriptToEnd(["# a check", "wait 0.5", step, "quit"]);
        Assert.False(result.Passed);
        Assert.Equal(3, result.LineNumber);
        Assert.Equal(step, result.LineText);
        Assert.Contains(message, result.Message, StringComparison.Ordinal);
        Assert.Equal(1, _host.ExitCode);
    }

    [Fact]
    public void Waiting_for_text_takes_as_long_as_the_app_does_to_show_it()
    {
        // The quotes keep "Chapter 2" together as one text, leaving 3 as the limit in seconds.
        var result = _host.RunScriptToEnd(["wait-until-text \"Chapter 2\" 3", "expect-text Chapter 2"]);
        Assert.True(result.Passed, result.ToString());
        // The note's routine waits 2 s, so the script may end at most about six frames later;
        // sitting out the whole 3 s limit would fail here.
        Assert.InRange(_host.World.Time.TimeSinceStart, 2.0, 2.1);
    }

    [Fact]
    public void Clicking_by_label_takes_the_topmost_control_and_never_a_disabled_one()
    {
        // "Open" matches both "Open shelf" and "Open book". Their rectangles overlap and the book
        // button is added later, so it lies on top and takes the click.
        _host.ClickText("Open");
        Assert.Equal(["book"], _shelf.Clicks);
        Assert.Throws<AutomationFailure>(() => _host.ClickText("Locked"));
        // This point lies inside the Locked button, which spans 100 to 340 across and 500 to 580
        // down. A raw click is delivered without an exception, but the disabled button must not
        // run its callback.
        _host.Click(110, 510);
        Assert.Equal(["book"], _shelf.Clicks);
    }

    [Fact]
    public void Presses_releases_keys_and_typing_each_land_in_frames_of_their_own()
    {
        // One frame builds the scene and its input recorder; clearing the list then leaves only
        // the frames of the calls below.
        _host.RunFrames(1);
        _shelf.Frames.Clear();
        _host.Click(200, 140);
        // A click takes three frames: the pointer arrives, presses, then releases. Sharing a frame
        // would hide the hover or the press from code that looks once a frame.
        Assert.Equal(
            [(false, false, false), (true, true, false), (false, false, true)],
            _shelf.Frames.Select(f => (f.Down, f.Pressed, f.Released)));
        Assert.All(_shelf.Frames, f => Assert.Equal(new Vector2(200, 140), f.Position));

        _shelf.Frames.Clear();
        _host.PressKey(Key.Right);
        _host.Wheel(-2, new Vector2(10, 10), control: true);
        Assert.Equal(1, _shelf.Frames.Count(f => f.Keys == "Right"));
        // The wheel movement, the control key and the pointer position must arrive together in one
        // single frame.
        Assert.Single(_shelf.Frames, f => f.Wheel == -2 && f.Control && f.Position == new Vector2(10, 10));
    }

    [Fact]
    public void A_double_click_is_a_second_click_within_the_double_click_time()
    {
        // The point is on the page picture. The double click records 1 and 2, the second's pause
        // outlasts the double-click time so the next click records 1 again, and after another
        // pause the scripted double click adds 1 and 2.
        _host.DoubleClick(700, 500);
        _host.RunFor(1);
        _host.Click(700, 500);
        _host.RunFor(1);
        Assert.True(_host.RunScriptToEnd(["double-click 710 510"]).Passed);
        Assert.Equal([1, 2, 1, 1, 2], _shelf.PageClickCounts);
    }

    [Fact]
    public void A_drag_moves_the_pressed_pointer_over_the_frames_its_time_needs()
    {
        _host.RunFrames(1);
        _shelf.Frames.Clear();
        _host.Drag(new Vector2(100, 700), new Vector2(400, 700), seconds: 0.5);
        var held = _shelf.Frames.Where(f => f.Down).ToList();
        // Half a second is 30 frames of movement, plus the frame that presses at the start point,
        // which makes 31 with the pointer down.
        Assert.Equal(31, held.Count);
        Assert.Equal(100, held[0].Position.X);
        Assert.Equal(400, held[^1].Position.X);
        // Each held frame must lie further right than the one before, so a drag that jumps or
        // stalls partway is caught.
        Assert.True(held.Zip(held.Skip(1)).All(p => p.Second.Position.X > p.First.Position.X));
        Assert.True(_shelf.Frames[^1].Released);
    }

    [Fact]
    public void Typing_reaches_the_focused_field()
    {
        // The click gives the name field the focus that typing needs, and its frames build the
        // scene, so NameField is set by the time it is read.
        _host.Click(700, 130);
        _host.Type("Zoë");
        Assert.Equal("Zoë", _shelf.NameField!.Text);
        Assert.True(_host.HasText("Zoë"));
    }

    [Fact]
    public void A_dropped_path_reaches_the_worlds_listeners_once_as_a_full_path()
    {
        var drops = new List<(long Frame, IReadOnlyList<string> Paths)>();
        // A named local function, so that the same handler can be taken off again after the
        // script.
        void Heard(IReadOnlyList<string> paths) => drops.Add((_host.World.Time.FrameCount, paths));
        _host.World.Services.Get<FileDrops>().Dropped += Heard;
        long? afterDrop = null;
        _host.World.Services.Get<FileDrops>().Dropped += _ => afterDrop ??= _host.World.Time.FrameCount;

        var result = _host.RunScriptToEnd(["wait 0.1", "drop \"a pack.zip\"", "wait 0.1"]);
        _host.World.Services.Get<FileDrops>().Dropped -= Heard;

        Assert.True(result.Passed, result.Message);
        var (_, paths) = Assert.Single(drops);
        // The script gives a relative path, quoted because of its space; listeners must receive it
        // made absolute against the current directory.
        Assert.Equal([Path.GetFullPath("a pack.zip")], paths);
        Assert.Equal(0, _host.FileDrops.PendingCount);
    }

    [Fact]
    public void Dump_writes_the_visible_elements_as_json()
    {
        // The folder is unique to this run and is not created here, so the dump step has to create
        // it before writing.
        var path = Path.Combine(Path.GetTempPath(), $"larkspire-dump-{Guid.NewGuid():N}", "ui.json");
        try
        {
            var result = _host.RunScriptToEnd([$"dump \"{path}\""]);
            Assert.True(result.Passed, result.ToString());
            using var json = JsonDocument.Parse(File.ReadAllBytes(path));
            // Filtering by kind as well as text sets the button apart from its child label, which
            // shows the same word.
            var play = json.RootElement.EnumerateArray().Single(e => e.GetProperty("kind").GetString() == "Button" && e.GetProperty("text").GetString() == "Play");
            Assert.Equal("Shelf/Play", play.GetProperty("path").GetString());
            Assert.True(play.GetProperty("interactable").GetBoolean());
            // 240 is the width that the scene gives its buttons.
            Assert.Equal(240, play.GetProperty("rect").GetProperty("width").GetSingle());
            var locked = json.RootElement.EnumerateArray().Single(e => e.GetProperty("path").GetString() == "Shelf/Locked" && e.GetProperty("kind").GetString() == "Button");
            Assert.False(locked.GetProperty("interactable").GetBoolean());
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void Resizing_changes_what_the_world_lays_out_and_screenshots_are_skipped_without_a_window()
    {
        // The screenshot step passes without a window: it only leaves a note in the log, so one
        // script can serve both kinds of host.
        var result = _host.RunScriptToEnd(["resize 800 1280", "screenshot shot.png"]);
        Assert.True(result.Passed, result.ToString());
        Assert.Equal(new Vector2(800, 1280), _host.World.ScreenSize);
        Assert.False(File.Exists("shot.png"));
        Assert.True(_host.World.Logger.Contains(LogLevel.Info, "only a window can take one"));
    }

    [Fact]
    public void Rotating_turns_the_screen_and_reports_which_way_it_was_turned()
    {
        Assert.True(_host.RunScriptToEnd(["rotate portrait"]).Passed);
        Assert.Equal(new Vector2(800, 1280), _host.World.ScreenSize);
        Assert.Equal(ScreenOrientation.Portrait, _host.Screen.Orientation);

        // Both portrait ways have the same 800 x 1280 size, so only the reported orientation can
        // tell them apart.
        Assert.True(_host.RunScriptToEnd(["rotate portrait-upside-down"]).Passed);
        Assert.Equal(new Vector2(800, 1280), _host.World.ScreenSize);
        Assert.Equal(ScreenOrientation.PortraitUpsideDown, _host.Screen.Orientation);

        Assert.True(_host.RunScriptToEnd(["rotate landscape-right"]).Passed);
        Assert.Equal(new Vector2(1280, 800), _host.World.ScreenSize);
        Assert.Equal(ScreenOrientation.LandscapeRight, _host.Screen.Orientation);
    }

    [Fact]
    public void The_orientation_key_turns_the_device_unless_a_text_field_has_the_keyboard()
    {
        _host.PressKey(Key.O);
        Assert.Equal(ScreenOrientation.LandscapeRight, _host.Screen.Orientation);

        _host.Click(700, 130);
        // With the name field focused, O is text for the field. Were it still a shortcut, the
        // orientation would move on from LandscapeRight.
        _host.PressKey(Key.O);
        Assert.Equal(ScreenOrientation.LandscapeRight, _host.Screen.Orientation);
    }

    [Fact]
    public void The_orientation_option_starts_the_app_turned()
    {
        var data = Directory.CreateTempSubdirectory("larkspire-turned-");
        // The orientation is an option given at construction, so this test needs a host of its
        // own, with a data folder it names and removes itself.
        using var turned = new HeadlessHost(TestHostSettings.Default, HostOptions.Default with { Orientation = "portrait-upside-down", DataDirectory = data.FullName });
        turned.World.Logger.WriteToConsole = false;
        ShelfScene.Register(turned);
        turned.RunFrames(2);
        Assert.Equal(new Vector2(800, 1280), turned.World.ScreenSize);
        Assert.Equal(ScreenOrientation.PortraitUpsideDown, turned.Screen.Orientation);
        // The host is disposed before its data folder is deleted; the using statement disposes it
        // a second time on leaving.
        turned.Dispose();
        data.Delete(recursive: true);
    }

    [Fact]
    public void The_same_steps_give_the_same_frames_every_time()
    {
        string[] script = ["click-text Play", "wait 0.25", "drag 100 700 300 650", "wait-until-text Chapter", "key esc"];
        Assert.True(_host.RunScriptToEnd(script).Passed);
        using var again = new HeadlessHost(TestHostSettings.Default);
        again.World.Logger.WriteToConsole = false;
        var shelf = ShelfScene.Register(again);
        Assert.True(again.RunScriptToEnd(script).Passed);

        Assert.Equal(_host.World.Time.FrameCount, again.World.Time.FrameCount);
        // The recorded frames are value tuples and are compared field by field, in order, so one
        // input landing a frame later fails the test.
        Assert.Equal(_shelf.Frames, shelf.Frames);
        Assert.Equal(_host.Renderer.Calls, again.Renderer.Calls);
    }

    [Fact]
    public void A_script_file_run_headless_exits_non_zero_and_names_the_failing_line()
    {
        var dir = Directory.CreateTempSubdirectory("larkspire-script-");
        try
        {
            var script = Path.Combine(dir.FullName, "check.txt");
            File.WriteAllLines(script, ["expect-text Ready", "expect-text Dragons"]);
            Logger? logger = null;
            var failed = HostProgram.Run(["--headless", "--script", script, "--data-dir", dir.FullName], TestHostSettings.Default, [], host =>
            {
                // The logger is kept because the host exists only inside Run, while the log is
                // checked after Run has returned.
                logger = host.World.Logger;
                logger.WriteToConsole = false;
                ShelfScene.Register(host);
            });
            Assert.Equal(HostProgram.KExitFailed, failed);
            Assert.True(logger!.Contains(LogLevel.Error, "Script failed at line 2: expect-text Dragons"));

            File.WriteAllLines(script, ["expect-text Ready"]);
            Assert.Equal(0, HostProgram.Run(["--headless", "--script", script, "--data-dir", dir.FullName], TestHostSettings.Default, [], host => ShelfScene.Register(host)));
            // A script that cannot be found is a mistake in the command line, so it gives the
            // usage code and not the code of a failed script.
            Assert.Equal(HostProgram.KExitUsage, HostProgram.Run(["--headless", "--data-dir", dir.FullName, "--script", Path.Combine(dir.FullName, "missing.txt")], TestHostSettings.Default, [], host => ShelfScene.Register(host)));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
