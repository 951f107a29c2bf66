/*
 * Checks how play state, the switches' look and the popups react to user input and to the polled
 * device volume. The scene tests build a ListeningTestBed, call Listen, change something (a click,
 * a key, a toggle or bed.Volume.volume) and run Frames so that the scene can react before the
 * asserts. The notifier test does without the scene and polls a DeviceVolumeChecker by hand. The
 * last two tests look at where the volume figure itself comes from.
 */
using Larkspire.Audio;
using Larkspire.Engine.Animation;
using Larkspire.Engine.Core;
using Larkspire.Engine.Hosting;
using Larkspire.Engine.Platform;
using Larkspire.Popups;
using Larkspire.UI;

namespace Larkspire.Tests.Audio;

/// <summary>The listening scene's two switches, and the watch on the device volume with its popup.</summary>
public sealed class SwitchAndMuteTests
{
    [Fact]
    public void A_flip_tells_its_listeners_once_a_reset_only_the_reset_listeners_and_the_look_follows_both()
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: true, ("book", [1f]));
        bed.Listen("book");
        var controls = bed.Controls;
        var auto = (AnimatedToggleSwitch)controls.autoPlayAnimatedToggle!;
        var play = (SpriteSwapToggleSwitch)controls.playPauseToggleSwitch!;
        var heard = new List<string>();
        controls.OnToggleAutoPlay += v => heard.Add($"auto {v}");
        controls.OnTogglePlayPause += v => heard.Add($"play {v}");
        controls.OnResetPlayPause += v => heard.Add($"reset {v}");

        // The click is aimed at the switch's centre on screen, so it goes through the host's input
        // and not through a direct call. The animator flag is read only after two frames have run.
        bed.Host.Click(auto.Transform.ScreenRect.Center.X, auto.Transform.ScreenRect.Center.Y);
        bed.Frames(2);
        Assert.True(auto.GetComponent<Animator>()!.GetBool(AnimatedToggleSwitch.KIsToggleOn));
        // Read before the resets, since they turn the switch off. It proves that the Play icon
        // seen below is a change and not the look the switch began with.
        var playing = play.IsToggleOn;
        controls.ResetPlayPause();
        controls.ResetPlayPause();
        // The second reset is reported although the switch is already off, and neither reset
        // reaches OnTogglePlayPause.
        Assert.Equal(["auto True", "reset False", "reset False"], heard);
        Assert.Equal(IconShape.Play, play.ButtonIcon!.Shape);
        Assert.True(playing, "the narration had started by itself");

        // A flip while the switch is hidden changes its state; its look catches up when it shows again.
        controls.activateDeactivatePlayPauseButton(false);
        controls.TogglePlayPause();
        Assert.Equal(IconShape.Play, play.ButtonIcon.Shape);
        controls.activateDeactivatePlayPauseButton(true);
        Assert.Equal(IconShape.Pause, play.ButtonIcon.Shape);
    }

    [Fact]
    public void Space_plays_and_pauses_as_the_big_button_does()
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: true, ("book", [3f]));
        bed.Listen("book");
        // Listen leaves the narration running, so the first Space has to pause it and the second
        // has to resume it.
        Assert.False(bed.Player._isPaused);
        bed.Host.PressKey(Larkspire.Engine.Input.Key.Space);
        bed.Frames(2);
        Assert.True(bed.Player._isPaused);
        bed.Host.PressKey(Larkspire.Engine.Input.Key.Space);
        bed.Frames(2);
        Assert.False(bed.Player._isPaused);
    }

    /// <summary>
    /// The raised names are joined in order, so "mute dismissed unmute" also fixes that the
    /// dismissal comes before the unmute. In [0, 0.02, 0.04] the steps are larger than 0.01, yet
    /// every value stays within the muted range, so only the first poll raises anything. In the
    /// 0.0905 row each value is measured against the reported 0.1, not against its neighbour.
    /// </summary>
    public static TheoryData<string, float[], string> NotifierCases => new()
    {
        // name, volumes polled in turn, what the notifier raised
        { "0.05 counts as muted", [1f, 0.05f], "mute" },
        { "0.06 does not", [1f, 0.06f], "" },
        { "steps under 0.01 from the last report are ignored however many", [0.1f, 0.095f, 0.091f, 0.0905f], "" },
        { "the next report compares with the last reported value", [0.1f, 0.095f, 0.09f, 0.05f], "mute" },
        { "mute then unmute", [1f, 0f, 0.5f], "mute dismissed unmute" },
        { "staying muted raises nothing more", [0f, 0.02f, 0.04f], "mute" },
        { "muted at the first poll", [0f], "mute" },
    };

    [Theory]
    [MemberData(nameof(NotifierCases))]
    public void The_notifier_turns_volume_changes_into_mute_and_unmute(string name, float[] volumes, string expected)
    {
        using var host = new HeadlessHost(AppSetup.Host);
        host.World.MakeCurrent();
        var obj = new GameObject(host.World, "Volume", null);
        var checker = obj.AddComponent<DeviceVolumeChecker>();
        var notifier = obj.AddComponent<DeviceMutedNotifier>();
        var raised = new List<string>();
        // The handlers are attached before the first poll, because the [0f] row expects a mute
        // from that very poll.
        notifier.OnDeviceMute += () => raised.Add("mute");
        notifier.OnDeviceUnmute += () => raised.Add("unmute");
        notifier.OnNotificationDismissed += () => raised.Add("dismissed");
        var service = Assert.IsType<EditorMockNativeVolumeService>(checker.ActiveVolumeService);
        foreach (var v in volumes)
        {
            // Each value gets one poll of its own, without running any frames.
            service.volume = v;
            checker.UpdateAudioState();
        }

        // Assert.True is used for its message, which names the failing row and shows what was
        // raised.
        Assert.True(expected == string.Join(" ", raised), $"{name}: raised \"{string.Join(" ", raised)}\"");
    }

    [Fact]
    public void A_mute_pauses_the_narration_and_shows_the_popup_and_the_volume_coming_back_resumes_and_closes_it()
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: true, ("book", [4f]));
        bed.Listen("book");
        bed.Volume.volume = 0f;
        bed.Frames(2);
        Assert.True(bed.Player._isPaused);
        Assert.True(bed.Player.deviceMutedNotificationActive);
        Assert.Contains(bed.Popups.PopUps, p => p is DeviceMutedPopUp);
        // The popup is listed after two frames, but its text is looked for only after thirty more,
        // so the test does not pin down how soon it can be read.
        bed.Frames(30);
        Assert.True(bed.Host.HasText(DeviceMutedPopUp.KDeviceMutedText));

        bed.Volume.volume = 0.7f;
        bed.Frames(30);
        Assert.False(bed.Player._isPaused);
        Assert.False(bed.Player.deviceMutedNotificationActive);
        Assert.DoesNotContain(bed.Popups.PopUps, p => p is DeviceMutedPopUp);
    }

    [Fact]
    public void Okay_resumes_the_narration_even_while_muted_and_a_new_mute_brings_the_popup_back()
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: true, ("book", [6f]));
        bed.Listen("book");
        bed.Volume.volume = 0f;
        bed.Frames(30);
        // The volume is still 0 here, so it is the button alone that resumes the narration.
        bed.Host.ClickText(DeviceMutedPopUp.KDeviceMutedConfirmButtonText);
        bed.Frames(30);
        Assert.False(bed.Player._isPaused);
        Assert.DoesNotContain(bed.Popups.PopUps, p => p is DeviceMutedPopUp);

        // The rise must be polled before the next zero. The notifier raises mute only on entering
        // the muted range, so without this step the second 0 would raise nothing.
        bed.Volume.volume = 0.8f;
        bed.Frames(2);
        bed.Volume.volume = 0f;
        bed.Frames(30);
        Assert.Contains(bed.Popups.PopUps, p => p is DeviceMutedPopUp);
    }

    [Fact]
    public void A_child_who_had_paused_stays_paused_after_the_volume_comes_back()
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: true, ("book", [6f]));
        bed.Listen("book");
        // The pause is made before the mute, so a player that resumed on every unmute would fail
        // here.
        bed.Controls.TogglePlayPause();
        bed.Volume.volume = 0f;
        bed.Frames(10);
        bed.Volume.volume = 1f;
        bed.Frames(10);
        Assert.True(bed.Player._isPaused);
    }

    [Fact]
    public void A_mute_notice_queued_behind_another_popup_is_taken_out_of_the_queue_when_the_volume_comes_back()
    {
        using var bed = new ListeningTestBed("landscape-left", withPing: true, ("book", [6f]));
        bed.Listen("book");
        // This popup has to be open before the mute, so that the notice lands in Waiting.
        var other = bed.Popups.OpenDefault("Something else");
        bed.Frames(20);
        bed.Volume.volume = 0f;
        bed.Frames(2);
        Assert.Contains(bed.Popups.Waiting, p => p is DeviceMutedPopUp);
        bed.Volume.volume = 1f;
        bed.Frames(2);
        Assert.Empty(bed.Popups.Waiting);
        // Closing the first popup would let a leftover notice move up, so forty frames run before
        // its absence is checked.
        bed.Popups.Close(other!);
        bed.Frames(40);
        Assert.DoesNotContain(bed.Popups.PopUps, p => p is DeviceMutedPopUp);
        Assert.False(bed.Host.HasText(DeviceMutedPopUp.KDeviceMutedText));
    }

    /// <summary>
    /// The channels' percentages are averaged and limited to 1: 50% and 25% give 0.375, and 150%
    /// gives 1. The balance figure is not counted. An answer without a channel gives null, which
    /// keeps it apart from a real volume of 0.
    /// </summary>
    [Theory]
    [InlineData("Volume: front-left: 65536 / 100% / 0.00 dB,   front-right: 65536 / 100% / 0.00 dB\n        balance 0.00", 1f)]
    [InlineData("Volume: front-left: 32768 /  50% / -18.06 dB,   front-right: 16384 /  25% / -36.12 dB", 0.375f)]
    [InlineData("Volume: mono: 98304 / 150% / 10.57 dB", 1f)]
    [InlineData("Volume: front-left: 0 /   0% / -inf dB", 0f)]
    [InlineData("No such entity", null)]
    [InlineData("", null)]
    public void The_desktop_mixer_answer_reads_as_a_fraction(string answer, float? expected) =>
        Assert.Equal(expected, SystemMixerVolume.ParseVolume(answer));

    [Fact]
    public void Without_a_sound_output_the_volume_is_a_settable_full_volume()
    {
        using var host = new HeadlessHost(AppSetup.Host);
        host.World.MakeCurrent();
        var service = NativeVolumeServiceFactory.GetNativeVolumeService(new GameObject(host.World, "Volume", null));
        var mock = Assert.IsType<EditorMockNativeVolumeService>(service);
        Assert.Equal(1f, mock.GetSystemVolume());
        // Values out of range can be set, but they are read back within 0 to 1: 3 reads as 1, and
        // -1 reads as 0.
        mock.volume = 3f;
        Assert.Equal(1f, mock.GetSystemVolume());
        mock.volume = -1f;
        Assert.Equal(0f, mock.GetSystemVolume());
    }
}
