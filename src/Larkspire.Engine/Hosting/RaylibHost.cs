using Larkspire.Engine.Audio;
using Larkspire.Engine.Backends.Raylib;
using Larkspire.Engine.Hosting.Fonts;
using Larkspire.Engine.Platform;

namespace Larkspire.Engine.Hosting;

/// <summary>The host with a real window: Raylib drawing, input and audio, and the wall clock's frame times.</summary>
public sealed class RaylibHost : Host
{
    private readonly LateAudioDevice _audio = new(RaylibAudioDevice.TryOpen);
    private readonly RaylibWindow _raylibWindow;

    private RaylibHost(HostSettings settings, HostOptions options, RaylibWindow window, FontLoading fonts)
        : base(settings, options, deterministic: false, fonts)
    {
        _raylibWindow = window;
        Attach(window, new RaylibClock(), new RaylibGraphicsDevice(), _audio);
    }

    /// <summary>
    /// The sound card opens once the first frame is on screen, beside the frames that follow it; the driver makes
    /// its code for the screen copy behind popups then too, rather than in the frame the first popup shows in.
    /// </summary>
    protected override void FirstFrameShown()
    {
        _audio.Begin();
        _raylibWindow.WarmUpPasses();
    }

    protected override ISleepInhibitor? CreateSleepInhibitor()
    {
        using var x11 = X11Connection.Open();
        return x11?.FindWindow(Settings.Title) is { } window ? new XdgSleepInhibitor(window) : null;
    }

    /// <summary>Opens the window; null (with a logged error) when there is no display to open it on.</summary>
    public static RaylibHost? Open(HostSettings settings, HostOptions options)
    {
        // The typeface is read on another thread meanwhile: opening the window takes far longer.
        var fonts = FontLoading.Start(settings.Fonts);
        var window = RaylibWindow.Open(settings.Title, options.Width, options.Height);
        return window is null ? null : new RaylibHost(settings, options, window, fonts);
    }
}
