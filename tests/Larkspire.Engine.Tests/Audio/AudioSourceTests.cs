/*
 * Tests the playback states of `AudioSource` without sound, by stepping a world whose audio system
 * runs on a silent device. The constructor makes the world, installs the device and gives a source
 * a one-second clip; tests then call the source's methods, run frames of fixed length and compare
 * its position. Since time moves only through those frames, positions can be worked out from frame
 * counts.
 */
using Larkspire.Engine.Audio;
using Larkspire.Engine.Core;

namespace Larkspire.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Sixty frames make one second, so 6 frames are 0.1 s and 12 are 0.2 s.
    /// </summary>
    private const float KFrame = 1 / 60f;
    private readonly World _world = new();
    private readonly SilentAudioDevice _device = new();
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        _world.Logger.WriteToConsole = false;
        AudioSystem.Install(_world, _device);
        // The object names no world; it joins the one made last, so the world must exist first.
        _source = new GameObject("narrator").AddComponent<AudioSource>();
        _source.Clip = Clip(1f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Carries no sound data: the silent device keeps time from the length alone.
    /// </summary>
    private static AudioClip Clip(float length) => new("clip", length, ".ogg", null, null);

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.RunFrame(KFrame);
        }
    }

    [Fact]
    public void A_playing_clip_advances_with_the_worlds_clock_and_stops_at_its_end_back_at_the_start()
    {
        _source.Play();
        Run(30);

        Assert.True(_source.IsPlaying);
        Assert.Equal(0.5f, _source.Time, 0.001f);

        // Checks both sides of the end: after 59 frames the one-second clip still plays, and the
        // 60th frame ends it.
        Run(29);
        Assert.True(_source.IsPlaying);
        Run(1);

        Assert.False(_source.IsPlaying);
        Assert.False(_source.IsPaused);
        Assert.Equal(0f, _source.Time);
    }

    /// <summary>
    /// Each row gives a label, the steps, whether the source should then be playing, and its
    /// position in seconds. Only frames run while playing count: 12 before a pause and 6 after
    /// resuming give 18/60 = 0.3, and the 30 paused frames add nothing.
    /// </summary>
    public static TheoryData<string, string[], bool, float> Steps => new()
    {
        { "pause holds the position", ["play", "run 12", "pause", "run 30"], false, 0.2f },
        { "unpause goes on from there", ["play", "run 12", "pause", "run 30", "unpause", "run 6"], true, 0.3f },
        { "play after a pause resumes", ["play", "run 12", "pause", "play", "run 6"], true, 0.3f },
        { "play while playing starts over", ["play", "run 12", "play", "run 6"], true, 0.1f },
        { "stop goes back to the start", ["play", "run 12", "stop", "run 6"], false, 0f },
        { "unpause after a stop does nothing", ["play", "run 12", "stop", "unpause", "run 6"], false, 0f },
        { "pause when stopped does nothing", ["pause", "run 6", "unpause", "run 6"], false, 0f },
        { "a set position is where play starts", ["time 0.75", "play", "run 6"], true, 0.85f },
        { "play after the end starts over", ["play", "run 61", "play", "run 6"], true, 0.1f },
        { "disabling the source stops it", ["play", "run 12", "disable", "enable", "run 6"], false, 0f },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Pause_resume_and_stop_leave_the_position_where_a_player_expects_it(string what, string[] steps, bool playing, float time)
    {
        foreach (var step in steps)
        {
            // A step is a verb, followed by a number for "run" (frames) and "time" (seconds). A
            // new verb needs its own case below.
            var words = step.Split(' ');
            switch (words[0])
            {
                case "play": _source.Play(); break;
                case "pause": _source.Pause(); break;
                case "unpause": _source.UnPause(); break;
                case "stop": _source.Stop(); break;
                case "run": Run(int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                // The invariant culture makes "0.75" parse alike on machines whose decimal sign is
                // a comma.
                case "time": _source.Time = float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture); break;
                case "disable": _source.Enabled = false; break;
                case "enable": _source.Enabled = true; break;
            }
        }

        // The row's label serves as the failure message, to tell which sequence went wrong.
        Assert.True(playing == _source.IsPlaying, what);
        Assert.True(Math.Abs(time - _source.Time) < 0.001f, $"{what}: {_source.Time}");
    }

    [Fact]
    public void A_new_clip_stops_the_old_one_and_destroying_the_source_closes_its_stream()
    {
        _source.Play();
        Run(6);
        Assert.Equal(1, _device.OpenStreamCount);

        _source.Clip = Clip(2f);
        Assert.False(_source.IsPlaying);
        Assert.Equal(0f, _source.Time);
        _source.Play();
        Run(6);
        Assert.Equal(0.1f, _source.Time, 0.001f);
        // Still one stream after the second clip has played, so changing the clip must have closed
        // the first clip's stream.
        Assert.Equal(1, _device.OpenStreamCount);

        GameObject.Destroy(_source.GameObject);
        // The count is read after one more frame, so that the destruction has been carried out by
        // then.
        Run(1);
        Assert.Equal(0, _device.OpenStreamCount);
    }

    [Fact]
    public void A_world_without_an_audio_device_logs_an_error_and_plays_nothing()
    {
        // Made after `_world`, so the new object belongs to this world, where no audio system was
        // installed.
        using var bare = new World();
        bare.Logger.WriteToConsole = false;
        var source = new GameObject("narrator").AddComponent<AudioSource>();
        source.Clip = Clip(1f);

        source.Play();
        bare.RunFrame(KFrame);

        Assert.False(source.IsPlaying);
        Assert.True(bare.Logger.Contains(LogLevel.Error, "has no audio device"));
    }
}
